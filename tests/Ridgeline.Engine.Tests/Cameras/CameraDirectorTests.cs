/*
 * Checks how the camera director picks a live virtual camera and moves the main camera to it. Each
 * test builds a `Rig`, adds virtual cameras with a priority and a position, changes something and
 * steps the world; the choice shows up in `LiveCamera` and in the main camera's transform only
 * after a step. Steps last 1/60 s, which is how blend times turn into step counts.
 */
using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Cameras;

/// <summary>
/// Classes in the same xUnit collection don't run in parallel with each other, so the allocation
/// test here doesn't overlap with the mixer's.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class CameraDirectorTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly Camera Main;
        public readonly CameraDirector Director;

        public Rig()
        {
            Main = T.World.CreateObject("Main Camera").AddComponent<Camera>();
            Director = CameraDirector.Of(T.World);
            // A provider that returns zero keeps look input out of the tests; the allocation test
            // puts its own in its place.
            Director.InputAxisProvider = _ => 0f;
        }

        /// <summary>
        /// The camera is enabled as it is added, so the order of calls decides ties between equal
        /// priorities.
        /// </summary>
        public VirtualCamera Add(string name, int priority, Vector3 at)
        {
            var o = T.World.CreateObject(name);
            o.Transform.Position = at;
            var v = o.AddComponent<VirtualCamera>();
            v.Priority = priority;
            return v;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Raising_the_aim_cameras_priority_hands_it_the_view_and_lowering_it_hands_it_back()
    {
        using var r = new Rig();
        // Without a blend the change is a cut, so the main camera must be exactly at the new
        // position after a single step.
        r.Director.DefaultBlendTime = 0f;
        var normal = r.Add("Normal", 10, new Vector3(0f, 2f, -4f));
        var aim = r.Add("Aim", 5, new Vector3(1f, 1.8f, -2f));
        var changes = new List<string>();
        // Subscribed before the first step, or the change from no camera to Normal would be
        // missed.
        r.Director.LiveCameraChanged += (from, to) => changes.Add($"{from?.Name ?? "none"}>{to.Name}");

        r.T.Step();
        Assert.Same(normal, r.Director.LiveCamera);
        Assert.Equal(new Vector3(0f, 2f, -4f), r.Main.Transform.Position);

        // The aim camera goes from 5 to 15, past the normal one's 10, and later back to 5.
        aim.Priority += 10;
        r.T.Step();
        Assert.Same(aim, r.Director.LiveCamera);
        Assert.Equal(new Vector3(1f, 1.8f, -2f), r.Main.Transform.Position);

        aim.Priority -= 10;
        r.T.Step();
        Assert.Same(normal, r.Director.LiveCamera);
        Assert.Equal(["none>Normal", "Normal>Aim", "Aim>Normal"], changes);
    }

    [Fact]
    public void Ties_go_to_the_most_recently_enabled_and_a_disabled_camera_drops_out()
    {
        using var r = new Rig();
        var first = r.Add("First", 10, Vector3.Zero);
        var second = r.Add("Second", 10, Vector3.UnitX);
        r.T.Step();
        Assert.Same(second, r.Director.LiveCamera);

        first.Enabled = false;
        first.Enabled = true; // enabled again: now the most recent
        r.T.Step();
        Assert.Same(first, r.Director.LiveCamera);

        // Here the whole object is switched off and not just the component; both must take a
        // camera out of the running.
        first.SceneObject.SetActive(false);
        r.T.Step();
        Assert.Same(second, r.Director.LiveCamera);

        second.Enabled = false;
        r.T.Step();
        Assert.Null(r.Director.LiveCamera);
    }

    [Fact]
    public void A_change_of_camera_blends_eased_over_the_blend_time()
    {
        using var r = new Rig();
        r.Director.DefaultBlendTime = 0.5f;
        r.Add("A", 10, Vector3.Zero);
        var b = r.Add("B", 5, new Vector3(10f, 0f, 0f));
        r.T.Step(); // the first camera is cut to, not blended
        Assert.Equal(Vector3.Zero, r.Main.Transform.Position);

        // The blend lasts 30 steps, and the step that makes the change counts as its start, with
        // no progress yet. After 15 more the camera is at half of 10 m; were the first step
        // counted too, a smoothstep ease would already be near 5.5. Another 20 steps take it past
        // the end.
        b.Priority = 20;
        r.T.Step();
        Assert.True(r.Director.IsBlending);
        r.T.Step(15); // 0.25 s: half the time, half the way with a symmetric ease
        Assert.Equal(5f, r.Main.Transform.Position.X, 1);
        r.T.Step(20);
        Assert.False(r.Director.IsBlending);
        Assert.Equal(10f, r.Main.Transform.Position.X, 4);
    }

    [Fact]
    public void Without_virtual_cameras_the_main_camera_is_left_alone()
    {
        using var r = new Rig();
        r.Main.Transform.Position = new Vector3(3f, 4f, 5f);
        r.T.Step(3);
        Assert.Equal(new Vector3(3f, 4f, 5f), r.Main.Transform.Position);
    }

    [Fact]
    public void A_look_at_target_turns_a_camera_without_pan_tilt()
    {
        using var r = new Rig();
        var target = r.T.World.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        // The target lies straight along -X from here. A forward Z of 0 shows that the camera
        // really turned, since an unturned one faces +Z.
        var v = r.Add("Cam", 10, new Vector3(10f, 0f, 10f));
        v.LookAt = target.Transform;
        r.T.Step();
        var forward = r.Main.Transform.Forward;
        Assert.Equal(-1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
    }

    [Fact]
    public void Directing_cameras_allocates_nothing_per_frame()
    {
        using var r = new Rig();
        var player = r.T.World.CreateObject("Player");
        var v = r.Add("Follow", 10, Vector3.Zero);
        v.Follow = player.Transform;
        v.SceneObject.AddComponent<PanTilt>();
        v.SceneObject.AddComponent<ThirdPersonFollow>();
        var aim = r.Add("Aim", 5, Vector3.Zero);
        r.Director.InputAxisProvider = static name => name.Length * 0.01f;
        // The warm-up takes the first-time costs but contains no change between the two cameras,
        // so even the first such change has to get by without allocating.
        r.T.Step(10);
        var measured = AllocationMeter.BytesOf(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Moves the aim camera below and above the other's 10 every ten frames, which
                // makes nine changes of live camera in the measured run.
                aim.Priority = i % 20 < 10 ? 5 : 15;
                player.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
                r.T.Step();
            }
        });
        Assert.Equal(0, measured);
    }
}
