/*
 * Checks how the player controller turns stick and key input into travel, facing, crosshair
 * spread, animator floats and jumps. Each run gets its own LevelPlayer, steps it before reading a
 * starting value, sets the input, steps a fixed number of frames and compares the outcome with
 * numbers worked out from the tuning data or from the camera's heading.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Inputs;
using static Ridgeline.Game.Tests.Player.LevelPlayer;

namespace Ridgeline.Game.Tests.Player;

public class MovementTests
{
    private const int Frames = 30;

    [Theory]
    [InlineData(0.3f, 0f, 0f)] // 0.09 is not above 0.1: stands
    [InlineData(0.32f, 0f, 0.32f)] // 0.1024 moves at its length
    [InlineData(0.5f, 0f, 0.5f)] // a half push is half speed
    [InlineData(0f, -1f, 1f)]
    [InlineData(1f, 1f, 1f)] // the diagonal is no faster than straight ahead
    public void Travel_is_the_move_speed_times_the_input_length_up_to_one(float x, float y, float factor)
    {
        using var p = new LevelPlayer();
        p.Step();
        p.Stick(x, y);
        var start = p.Position;
        p.Step(Frames);
        // At a MoveSpeed of 4.5 and 60 frames a second, a half push covers 0.5 × 4.5 × 0.5 s =
        // 1.125 m in the 30 frames.
        var expected = factor * p.Controller.data.MoveSpeed * Frames * GameWorld.Dt;
        Assert.Equal(expected, Flat(p.Position - start), 0.02);
        // The controller's speed is the squared input length capped at one, not the length that
        // scales the travel: a push of 0.5 gives 0.25, and the full diagonal's 2 is cut to 1.
        Assert.Equal(MathF.Min(x * x + y * y, 1f), p.Controller.speed, 4);
    }

    [Theory]
    [InlineData(0.5f, false)] // speed 0.25, exactly at the threshold: stands
    [InlineData(0.51f, true)] // just past it: moves
    public void A_threshold_other_than_the_default_is_met_only_when_passed(float push, bool moves)
    {
        using var p = new LevelPlayer();
        // The threshold is held against the squared length and must be exceeded: 0.5² is exactly
        // 0.25 and stands, 0.51² is 0.2601 and moves.
        p.Tune(d => d.AllowPlayerMovement = 0.25f);
        p.Step();
        p.Stick(push, 0f);
        var start = p.Position;
        p.Step(10);
        Assert.Equal(moves, Flat(p.Position - start) > 0.01f);
    }

    [Fact]
    public void Keyboard_diagonal_moves_as_fast_as_one_key()
    {
        // Each call opens a level of its own, so both distances are measured from the same
        // starting conditions.
        float Distance(params KeyCode[] keys)
        {
            using var p = new LevelPlayer();
            p.Step();
            p.Hold(30, keys); // the keys' axes ease in first
            foreach (var k in keys)
                p.Keys.Press(k);
            var start = p.Position;
            p.Step(60);
            return Flat(p.Position - start);
        }
        var straight = Distance(KeyCode.W);
        Assert.Equal(straight, Distance(KeyCode.W, KeyCode.D), 0.02);
        // Sixty frames are one second, so the distance in metres equals the move speed.
        Assert.Equal(4.5f, straight, 0.05);
    }

    [Fact]
    public void A_standing_player_closes_a_twelfth_of_the_crosshair_gap_each_frame()
    {
        using var p = new LevelPlayer();
        p.Step();
        var s = p.Controller.crossHairSettings;
        // Starting from the widest spread makes the gap known, so the next two frames can be
        // predicted.
        s.CrossHairSpread = s.MaxSpread;
        var gap = s.MaxSpread - s.MinSpread;
        p.Step();
        Assert.Equal(s.MaxSpread - gap / 12f, s.CrossHairSpread, 3);
        p.Step();
        // Each frame takes a twelfth of what is left, not of the first gap. With a gap of 144, the
        // first frame closes 12 and the second 132 / 12 = 11, which is the 11/144 here.
        Assert.Equal(s.MaxSpread - gap / 12f - gap * 11f / 144f, s.CrossHairSpread, 3);
        Assert.Equal(s.CrossHairSpread, p.Controller.crossHair!.Size.X, 3);
    }

    [Fact]
    public void Moving_widens_the_crosshair_and_damps_the_speed_float_toward_the_input()
    {
        using var p = new LevelPlayer();
        p.Step();
        var s = p.Controller.crossHairSettings;
        p.Stick(0f, 1f);
        p.Step(10);
        Assert.True(s.CrossHairSpread > s.MinSpread);
        var early = p.Float("speed");
        Assert.InRange(early, 0.05f, 0.95f); // on its way, not jumped there
        p.Step(90);
        Assert.Equal(1f, p.Float("speed"), 1);
        p.Stick(0f, 0f);
        p.Step(60);
        Assert.Equal(0f, p.Float("speed"), 2);
    }

    [Fact]
    public void Walking_turns_the_body_toward_its_travel_a_tenth_each_frame()
    {
        using var p = new LevelPlayer();
        p.Step();
        var forward = p.Game.Player.Transform.Forward;
        p.Stick(1f, 0f); // to the camera's right
        p.Step();
        var turned = Vector3.Dot(forward, p.Game.Player.Transform.Forward);
        // A tenth of 90° is 9°, whose cosine is about 0.988. A body that had not turned would give
        // 1, and one that snapped round would give 0.
        Assert.InRange(turned, 0.98f, 0.999f); // a tenth of a right angle
        p.Step(120);
        var right = p.Controller.playerCamera.Transform.Right;
        // The camera's right is flattened and normalised first, so that the dot product compares
        // headings alone.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(right.X, 0f, right.Z)), p.Game.Player.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void While_aiming_sideways_travel_keeps_the_body_on_the_camera_heading()
    {
        using var p = new LevelPlayer();
        // An aim speed unlike the walk's shows in the distance which of the two was used: 2 m/s
        // covers 1 m in 30 frames, where 4.5 m/s would cover 2.25 m.
        p.Tune(d => d.AimMovement = 2f);
        p.Game.WithArmedPlayer();
        p.Step();
        p.Controller.isAimming = true;
        p.Stick(1f, 0f);
        var start = p.Position;
        p.Step(Frames);
        var camera = p.Controller.playerCamera.Transform.Forward;
        var heading = Vector3.Normalize(new Vector3(camera.X, 0f, camera.Z));
        Assert.True(Vector3.Dot(heading, p.Game.Player.Transform.Forward) > 0.999f);
        Assert.Equal(2f * Frames * GameWorld.Dt, Flat(p.Position - start), 0.02);
        // Precision 0 rounds to whole numbers, so the damped float only has to be past about 0.5
        // by now.
        Assert.Equal(1f, p.Float("hor"), 0); // strafing floats, not "speed"
        Assert.Equal(0f, p.Float("speed"), 3);
    }

    [Fact]
    public void A_jump_on_the_ground_triggers_widens_and_lifts_and_a_second_in_the_air_does_nothing()
    {
        using var p = new LevelPlayer();
        var data = p.Tune(d => d.JumpForce = 4f);
        p.Step(5);
        var body = p.Game.Player.GetComponent<RigidBody>()!;
        var s = p.Controller.crossHairSettings;
        var before = s.CrossHairSpread;
        p.Keys.Press(KeyCode.Space);
        p.Step();
        p.Keys.Release(KeyCode.Space);
        Assert.True(s.CrossHairSpread > before);
        Assert.Equal(4f, body.Velocity.Y, 1);
        var animator = p.Controller.animator;
        // The jump may still be blending in after one frame, when it is the next state and not yet
        // the current one.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump") || animator.GetNextStateInfo(0).IsName("Jump"));

        p.Step(10);
        Assert.False(p.Controller.isGrounded);
        var rising = body.Velocity.Y;
        p.Keys.Press(KeyCode.Space);
        p.Step();
        // Ten frames of gravity bring 4 m/s down to about 2.4, and a second jump would lift it
        // again, so a lower value shows that the press was ignored.
        Assert.True(body.Velocity.Y < rising, "a jump in the air changed the fall");
        p.Keys.Release(KeyCode.Space);
        // Going up and down takes 2 × 4 / 9.81, about 0.82 s or 49 frames, so 90 more are enough
        // to land.
        p.Step(90);
        Assert.True(p.Controller.isGrounded);
        // v²/2g with the world's gravity.
        Assert.Equal(data.JumpForce * data.JumpForce / (2f * 9.81f), p.Trace.PlayerMaxAirHeight!.Value, 0.08);
        Assert.True(p.Float("groundCheckDistance") > 0.05f, "the height in the air is kept once landed");
    }

    [Fact]
    public void In_the_air_the_player_keeps_travelling_and_turning_and_the_floats_keep_their_values()
    {
        using var p = new LevelPlayer();
        p.Step();
        p.Stick(0f, 1f);
        // Walking first gives the speed float a value well away from zero, which the flight must
        // then keep.
        p.Step(40);
        p.Keys.Press(KeyCode.Space);
        p.Step(6);
        p.Keys.Release(KeyCode.Space);
        Assert.False(p.Controller.isGrounded);
        var speedFloat = p.Float("speed");
        var start = p.Position;
        var facing = p.Game.Player.Transform.Forward;
        p.Stick(1f, 0f);
        p.Step(10);
        // Checked again after the ten frames, because the assertions below mean something only if
        // the player has not landed in between.
        Assert.False(p.Controller.isGrounded);
        // Compared without a tolerance: the float must hold its value, not creep on toward the
        // input.
        Assert.Equal(speedFloat, p.Float("speed"));
        // Full speed for ten frames covers 4.5 / 6 = 0.75 m.
        Assert.True(Flat(p.Position - start) > 0.5f);
        Assert.True(Vector3.Dot(facing, p.Game.Player.Transform.Forward) < 0.99f, "no turn in the air");
    }
}
