/*
 * Checks the order and timing of the callbacks a behaviour receives, from Awake to OnDestroy, and
 * how fixed steps fit into frames. Most tests attach a Recorder, drive the world by steps, and
 * compare its journal with the expected sequence, clearing it between stages so that each
 * comparison covers one stage only. Small private behaviours provide the special cases: spawning
 * during a frame, throwing, and counting quit calls.
 */
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_and_end_with_disable_and_destroy()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("A");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Journal);

        // 0.02 s fixed step: the first frame of 1/60 s holds none, the second holds one.
        t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Journal);
        r.Journal.Clear();
        t.Step();
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], r.Journal);

        r.Journal.Clear();
        r.Enabled = false;
        // The component is disabled for this whole frame, so the frame leaves no entry between
        // OnDisable and OnEnable.
        t.Step();
        r.Enabled = true;
        Assert.Equal(["OnDisable", "OnEnable"], r.Journal);

        r.Journal.Clear();
        t.World.Destroy(o);
        Assert.True(o != null, "destruction waits for the end of the frame");
        t.Step();
        // The doomed object still gets its full last frame before it is taken down. FixedUpdate is
        // filtered out because whether a frame holds a fixed step depends on the time left over
        // from earlier ones.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Journal.Where(j => j != "FixedUpdate"));
        Assert.True(o == null);
        Assert.True(r == null);
        Assert.False(r);
    }

    [Fact]
    public void A_component_on_an_inactive_object_awakens_when_first_activated()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("Parent");
        parent.SetActive(false);
        var child = t.World.CreateObject("Child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        // The child is active in itself, but an inactive parent is enough to keep its components
        // asleep, even through a frame.
        t.Step();
        Assert.Empty(r.Journal);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Journal);
        // Awake belongs to the first activation only; later switches give just OnDisable and
        // OnEnable.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], r.Journal);
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Made;

        protected override void Update()
        {
            // Spawns in the first Update only, as Made is set from then on.
            if (Made == null)
                Made = World.CreateObject("Made").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void An_object_created_during_a_frame_first_acts_in_the_next()
    {
        using var t = new TestWorld();
        var s = t.World.CreateObject("S").AddComponent<Spawner>();
        t.Step();
        // Awake and OnEnable run inside AddComponent, while Start and the updates are held back to
        // the next frame, even though the object was made before this frame's LateUpdate.
        Assert.Equal(["Awake", "OnEnable"], s.Made!.Journal);
        t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], s.Made.Journal);
    }

    [Fact]
    public void Fixed_steps_catch_up_but_no_more_than_five_per_frame()
    {
        using var t = new TestWorld();
        var r = t.World.CreateObject("A").AddComponent<Recorder>();
        t.World.Step(0f); // Start
        t.World.Step(0.1f); // 5 steps of 0.02
        Assert.Equal(5, r.Journal.Count(j => j == "FixedUpdate"));
        r.Journal.Clear();
        t.World.Step(1f); // a stall: capped at 5, the rest dropped
        Assert.Equal(5, r.Journal.Count(j => j == "FixedUpdate"));
        r.Journal.Clear();
        // At most one step is carried over from the stall, so a further 0.02 s gives one or two
        // steps. A longer backlog would show here as more.
        t.World.Step(0.02f);
        Assert.InRange(r.Journal.Count(j => j == "FixedUpdate"), 1, 2);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_game_code_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        t.World.CreateObject("T").AddComponent<Thrower>();
        var r = t.World.CreateObject("R").AddComponent<Recorder>();
        t.Step();
        // LateUpdate comes after Update in the frame, so its entry proves that the exception
        // stopped neither the other object nor the later phases.
        Assert.Contains("LateUpdate", r.Journal);
        Assert.Contains(t.Log.Texts(LogLevel.Error), e => e.StartsWith("InvalidOperationException: boom"));
    }

    [Fact]
    public void Quit_callbacks_run_once_on_live_behaviours()
    {
        using var t = new TestWorld();
        var q = t.World.CreateObject("Q").AddComponent<QuitCounter>();
        t.World.NotifyApplicationQuit();
        // The second notice must change nothing: a behaviour hears of the quit once, however often
        // the world is told.
        t.World.NotifyApplicationQuit();
        Assert.Equal(1, q.Count);
    }

    private sealed class QuitCounter : Behaviour
    {
        public int Count;

        protected override void OnApplicationQuit() => Count++;
    }
}
