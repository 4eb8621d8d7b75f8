/*
 * Checks when a destroyed object starts to count as null and what goes with it. Plain Destroy
 * takes effect in a later step, DestroyImmediate within the call, and disposing the world ends its
 * objects too. TestWorld drives the frames, and Recorder journals the callbacks a component
 * receives. The last test adds pooling, where one instance lives twice and a timed destroy must
 * belong to the right life.
 */
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class DestroyTests
{
    private sealed class Holder : Behaviour
    {
        public static Holder? Instance;
    }

    [Fact]
    public void A_destroyed_object_equals_null_through_every_reference()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("O");
        var h = o.AddComponent<Holder>();
        Holder.Instance = h;
        t.World.Destroy(o);
        t.Step();
        // The comparison is written out because Assert.Null looks at the bare reference, which is
        // still set here.
        Assert.True(Holder.Instance == null);
        Assert.False(Holder.Instance != null);
        Assert.True(o.Transform == null);
        Assert.True(h.Equals(null));
        // An object also converts to bool, and a destroyed one gives false.
        Assert.False(o);
        Holder.Instance = null;
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("O");
        t.World.Destroy(o, 0.5f);
        // A step is 1/60 s, so 29 steps reach about 0.483 s and the 30th reaches the 0.5 s asked
        // for.
        t.Step(29);
        Assert.True(o != null);
        t.Step();
        Assert.True(o == null);
    }

    [Fact]
    public void Destroy_immediate_runs_callbacks_inside_the_call_and_takes_the_children()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("P");
        var child = t.World.CreateObject("C", parent.Transform);
        var r = child.AddComponent<Recorder>();
        t.World.DestroyImmediate(parent);
        // No step has run, so these callbacks came from AddComponent and DestroyImmediate alone.
        // The destroyed recorder's journal can still be read through the reference.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], r.Journal);
        Assert.True(child == null);
        Assert.Null(t.World.Find("C"));
        Assert.Empty(t.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("O");
        var r = o.AddComponent<Recorder>();
        t.World.Destroy(r);
        t.Step();
        Assert.True(r == null);
        Assert.True(o != null);
        Assert.Null(o.GetComponent<Recorder>());
    }

    [Fact]
    public void Objects_of_a_disposed_world_count_as_destroyed()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("O");
        // Disposed by hand rather than by a using, since the check has to come afterwards.
        t.Dispose();
        Assert.True(o == null);
    }

    [Fact]
    public void A_timed_destroy_of_an_object_already_leaving_this_frame_is_let_drop_and_a_later_lifes_is_kept()
    {
        using var t = new TestWorld();
        var template = t.World.CreateTemplate("T");
        var copy = t.World.Instantiate(template);
        t.World.Destroy(copy);
        t.World.Destroy(copy, 5f);
        // The object already goes this frame, so the 5 s request is not queued; a queued one could
        // strike the instance after the pool hands it out again.
        Assert.Equal(0, t.World.DelayedDestroys);
        t.Step();
        Assert.False(copy);

        // The pool brings the same object back: a timed destroy of its new life waits its time.
        var again = t.World.Instantiate(template);
        Assert.Same(copy, again);
        t.World.Destroy(again, 0.5f);
        Assert.Equal(1, t.World.DelayedDestroys);
        t.Step(29);
        Assert.True(again);
        t.Step();
        Assert.False(again);
        Assert.Equal(0, t.World.DelayedDestroys);
    }
}
