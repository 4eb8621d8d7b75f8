/*
 * Checks how pan and tilt follow the input axes and how the third-person body places the camera
 * behind a player, keeps it out of obstacles and damps its motion. `Make` gives a world with a
 * main camera and one virtual camera; tests set the director's input provider, step the world,
 * then read the pan and tilt values or the main camera's transform. Whoever calls `Make` owns the
 * world and disposes it. Most body tests set the damping to 0, so that one step shows the settled
 * position.
 */
using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Ground;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Tests.Cameras;

public class PanTiltFollowTests
{
    private static (TestWorld T, VirtualCamera Cam, PanTilt Pov) Make(int priority = 10)
    {
        var t = new TestWorld();
        t.World.CreateObject("Main Camera").AddComponent<Camera>();
        var (cam, pov) = AddPov(t, "Cam", priority);
        return (t, cam, pov);
    }

    private static (VirtualCamera, PanTilt) AddPov(TestWorld t, string name, int priority)
    {
        var o = t.World.CreateObject(name);
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        var pov = o.AddComponent<PanTilt>();
        // In this mode with speeds of 1, the provider's value is added as it is on each update,
        // with no scaling by frame time. That is why the tests can expect whole numbers, such as 2
        // a frame for 3 frames making 6.
        pov.SpeedMode = LookSpeedMode.InputValueGain;
        pov.PanSpeed = 1f;
        pov.TiltSpeed = 1f;
        return (cam, pov);
    }

    [Fact]
    public void Every_pan_tilt_reads_each_of_its_axes_once_per_update_through_the_one_provider()
    {
        var (t, _, pov) = Make();
        using var _ = t;
        var (_, standby) = AddPov(t, "Aim", 0);
        var asked = new List<string>();
        CameraDirector.Of(t.World).InputAxisProvider = name =>
        {
            asked.Add(name);
            return name == "Mouse X" ? 2f : 1f;
        };

        t.Step(3);

        Assert.Equal(12, asked.Count); // two cameras, two axes, three frames
        Assert.Equal(6, asked.Count(a => a == "Mouse X"));
        Assert.Equal(6f, pov.PanValue);
        Assert.Equal(-3f, pov.TiltValue); // positive vertical input looks up
        Assert.Equal(6f, standby.PanValue); // a camera standing by keeps up
    }

    [Theory]
    [InlineData(170f, 20f, -170f)]  // past the back: round to the other side
    [InlineData(-175f, -10f, 175f)]
    [InlineData(10f, 5f, 15f)]
    public void Pan_wraps_round_the_full_circle(float start, float input, float expected)
    {
        // Worked through: 170 + 20 = 190, less 360 is -170; -175 - 10 = -185, plus 360 is 175.
        var (t, _, pov) = Make();
        using var _ = t;
        pov.PanValue = start;
        CameraDirector.Of(t.World).InputAxisProvider = name => name == "Mouse X" ? input : 0f;
        t.Step();
        Assert.Equal(expected, pov.PanValue, 3);
    }

    [Fact]
    public void Tilt_stops_at_its_limits_and_the_view_faces_where_pan_and_tilt_say()
    {
        var (t, _, pov) = Make();
        using var _ = t;
        // Negative vertical input looks down, which is positive tilt, so this asks for 500 degrees
        // and must stop at the limit.
        CameraDirector.Of(t.World).InputAxisProvider = name => name == "Mouse Y" ? -500f : 0f;
        t.Step();
        Assert.Equal(70f, pov.TiltValue);

        // The input is silenced first, or the next step would add to the values set here. The tilt
        // must be 0 for the forward vector to have its full length along X.
        CameraDirector.Of(t.World).InputAxisProvider = _ => 0f;
        pov.PanValue = 90f;
        pov.TiltValue = 0f;
        t.Step();
        var forward = Camera.MainOf(t.World)!.Transform.Forward;
        Assert.Equal(1f, forward.X, 4);  // a pan of 90 faces +X, the right of +Z
    }

    [Fact]
    public void Without_a_provider_the_named_axes_are_read_and_a_failing_provider_is_logged()
    {
        var (t, _, pov) = Make();
        using var _ = t;
        var script = new ScriptedInputBackend();
        Input.Of(t.World).Backend = script;
        // The 30 pixels make 3 axis units, and with a speed of 1 they turn the pan by 3.
        script.MoveMouse(new Vector2(30f, 0f)); // 0.1 axis units a pixel
        t.Step();
        Assert.Equal(3f, pov.PanValue, 4);

        CameraDirector.Of(t.World).InputAxisProvider = _ => throw new InvalidOperationException("no such axis here");
        t.Step();
        // The exception doesn't escape the step: the failed read adds nothing to the pan and is
        // reported in the log.
        Assert.Equal(3f, pov.PanValue, 4);
        Assert.Contains(t.Log.Texts(LogLevel.Error), e => e.Contains("no such axis here"));
    }

    private sealed class LookSource : Behaviour
    {
        /// <summary>
        /// A delegate made from this instance method carries the component as its target, which
        /// ties the provider to something that can be destroyed.
        /// </summary>
        public float Look(string axis) => 5f;
    }

    [Fact]
    public void A_provider_whose_component_is_gone_gives_way_to_the_named_axes()
    {
        var (t, _, pov) = Make();
        using var _ = t;
        var source = t.World.CreateObject("Player").AddComponent<LookSource>();
        CameraDirector.Of(t.World).InputAxisProvider = source.Look;
        t.Step();
        Assert.Equal(5f, pov.PanValue);
        t.World.Destroy(source.SceneObject);
        t.Step(); // destroyed at the end of this frame
        t.Step();
        // The provider adds 5 in the first step and 5 in the second, as its object lives until
        // that frame ends. In the third the named axes are read, and the untouched mouse adds
        // nothing; a provider still in use would have made it 15.
        Assert.Equal(10f, pov.PanValue);
    }

    private static Terrain CliffBehind(TestWorld t)
    {
        // Flat ground at 0 with a 5 m cliff for z ≤ -3, rising from z = -2.
        const int n = 41;
        // 41 samples over 40 m put them 1 m apart, so row z lies at -20 + z in the world. Row 17,
        // at z = -3, is the last at full height and row 18 the first on the flat.
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = -20 + z <= -3 ? 5f : 0f;
        var terrain = t.World.CreateObject("Terrain").AddComponent<Terrain>();
        terrain.Data = new TerrainData(n, 40f, heights, new Vector3(-20f, 0f, -20f));
        return terrain;
    }

    [Fact]
    public void The_follow_body_looks_over_the_right_shoulder_and_is_pulled_in_front_of_a_cliff()
    {
        var (t, cam, _) = Make();
        using var _ = t;
        CameraDirector.Of(t.World).InputAxisProvider = _ => 0f;
        var player = t.World.CreateObject("Player");
        cam.Follow = player.Transform;
        var body = cam.SceneObject.AddComponent<ThirdPersonFollow>();
        body.Damping = 0f;

        t.Step();
        var open = Camera.MainOf(t.World)!.Transform.Position;
        Assert.Equal(new Vector3(0.6f, 1.8f, -3.5f), open);

        // Puts the camera over the other shoulder: the same offset with X mirrored.
        body.CameraSide = 0f;
        t.Step();
        Assert.Equal(-0.6f, Camera.MainOf(t.World)!.Transform.Position.X, 4);

        CliffBehind(t);
        t.Step();
        var pulled = Camera.MainOf(t.World)!.Transform.Position;
        // The arm runs level at 1.8 m. The slope climbs 5 m between z = -2 and z = -3, so it meets
        // that height at about z = -2.36, well short of the open position at -3.5.
        Assert.InRange(pulled.Z, -2.6f, -1.9f);
        Assert.Equal(1.8f, pulled.Y, 4);
    }

    [Fact]
    public void A_wall_behind_the_player_pulls_the_camera_in_front_of_it_unless_its_layer_is_left_out()
    {
        var (t, cam, _) = Make();
        using var _ = t;
        var director = CameraDirector.Of(t.World);
        director.InputAxisProvider = _ => 0f;
        var obstacles = new PhysicsCameraObstacles(t.World);
        director.Obstacles = obstacles;
        var player = t.World.CreateObject("Player");
        cam.Follow = player.Transform;
        cam.SceneObject.AddComponent<ThirdPersonFollow>().Damping = 0f;

        var wall = t.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, -2.5f);
        wall.AddComponent<Ridgeline.Engine.Dynamics.BoxCollider>().Size = new Vector3(10f, 4f, 0.4f);
        t.Step();
        var z = Camera.MainOf(t.World)!.Transform.Position.Z;
        Assert.InRange(z, -2.3f - 0.26f, -2.0f); // the wall's face is at -2.3; the camera keeps its radius off it

        wall.Layer = 12;
        // Clears bit 12 alone, so every other layer still blocks the camera.
        obstacles.LayerMask = ~(1 << 12);
        t.Step();
        var easing = Camera.MainOf(t.World)!.Transform.Position.Z;
        // The follow damping is 0 here, so this gradual return is separate from it. Two seconds
        // are then enough to reach the full arm length again.
        Assert.InRange(easing, -3.4f, z - 0.01f); // on its way back out, not popped
        t.Step(120);
        Assert.Equal(-3.5f, Camera.MainOf(t.World)!.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_post_sliding_across_the_arm_eases_the_camera_in_and_out_without_a_jump_and_never_takes_the_lens_inside()
    {
        var (t, cam, _) = Make();
        using var _ = t;
        var director = CameraDirector.Of(t.World);
        director.InputAxisProvider = _ => 0f;
        director.Obstacles = new PhysicsCameraObstacles(t.World);
        var player = t.World.CreateObject("Player");
        cam.Follow = player.Transform;
        var body = cam.SceneObject.AddComponent<ThirdPersonFollow>();
        body.Damping = 0f;
        body.CameraRadius = 0.2f;
        var post = t.World.CreateObject("Post");
        var collider = post.AddComponent<Ridgeline.Engine.Dynamics.BoxCollider>();
        collider.Size = new Vector3(0.15f, 4f, 0.15f);
        // Across the arm, 1.5 m behind the player, at 3 m a second.
        var worstJump = 0f;
        // NaN marks that there is no earlier frame to compare with.
        var last = float.NaN;
        var pulled = false;
        for (var frame = 0; frame <= 120; frame++)
        {
            // The arm lies at x = 0.6, over the right shoulder, so the post crosses it around
            // frame 72 and is well past at frame 120. It moves before the step, so the camera
            // answers to its position in this frame.
            post.Transform.Position = new Vector3(-3f + frame * 0.05f, 2f, -1.5f);
            t.Step();
            var lens = Camera.MainOf(t.World)!.Transform.Position;
            Assert.False(Ridgeline.Engine.Dynamics.Physics.Of(t.World).CheckSphere(lens, 0.2f), $"frame {frame}: the lens is in the post");
            if (!float.IsNaN(last))
                worstJump = MathF.Max(worstJump, MathF.Abs(lens.Z - last));
            // Counts as pulled in once the camera is 1 m nearer than its resting -3.5. Without
            // this check, a camera that ignored the post would pass the jump test.
            pulled |= lens.Z > -2.5f;
            last = lens.Z;
        }
        Assert.True(pulled, "the post never pulled the camera in");
        // Without easing in ahead of it, the camera would jump about 2 m the frame the post crossed the arm.
        Assert.True(worstJump < 0.6f, $"the camera jumped {worstJump} m in a frame");
    }

    [Fact]
    public void The_followed_point_is_damped_and_snap_skips_the_damping()
    {
        var (t, cam, _) = Make();
        using var _ = t;
        CameraDirector.Of(t.World).InputAxisProvider = _ => 0f;
        var player = t.World.CreateObject("Player");
        cam.Follow = player.Transform;
        var body = cam.SceneObject.AddComponent<ThirdPersonFollow>();
        body.Damping = 0.2f;
        t.Step();

        player.Transform.Position = new Vector3(10f, 0f, 0f);
        t.Step();
        // Taking off the shoulder offset of 0.6 leaves the followed point, which may cover between
        // 0.1 m and 2 m of the 10 m in its first frame.
        var x = Camera.MainOf(t.World)!.Transform.Position.X - 0.6f;
        Assert.InRange(x, 0.1f, 2f); // on its way, not there

        cam.Snap();
        t.Step();
        Assert.Equal(10.6f, Camera.MainOf(t.World)!.Transform.Position.X, 4);
    }
}
