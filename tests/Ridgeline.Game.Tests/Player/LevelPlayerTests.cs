/*
 * Plays the real level and checks walking, jumping, the island's obstacles, the settings sliders
 * and the controller's memory use. Most tests go through LevelPlayer, whose Hold presses keys,
 * steps, releases them and returns the distance over the ground, while its Trace gathers figures
 * on every step. Frame counts stand for time at 60 a second, so 120 frames are two seconds. The
 * class joins the AllocationMeter.Alone collection, whose tests xUnit does not run in parallel
 * with one another.
 */
using Halcyra;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Tests.Shared;
using static Ridgeline.Game.Tests.Player.LevelPlayer;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The level's own player at seed 1, driven by held keys as a person would.</summary>
[Collection(AllocationMeter.Alone)]
public class LevelPlayerTests
{
    [Fact]
    public void Holding_w_walks_at_least_3_m_in_two_seconds_and_w_with_d_no_farther()
    {
        // Each walk opens a new level with the same seed, so both start from the same place and
        // state.
        float Walk(params KeyCode[] keys)
        {
            using var p = new LevelPlayer();
            var distance = p.Hold(120, keys);
            Assert.Empty(p.Game.Log.Texts(LogLevel.Error));
            return distance;
        }
        var straight = Walk(KeyCode.W);
        Assert.True(straight >= 3f, $"walked {straight} m");
        // Adding the two directions without limiting their length would make the diagonal about
        // 1.41 times as long, well outside the 5 % allowed.
        Assert.InRange(Walk(KeyCode.W, KeyCode.D), straight * 0.95f, straight * 1.05f);
    }

    [Fact]
    public void Space_jumps_at_least_40_cm_and_the_player_is_back_on_the_ground_within_two_seconds()
    {
        using var p = new LevelPlayer();
        p.Step(10);
        p.Hold(1, KeyCode.Space);
        // With the one frame of the key press this makes 120, the two seconds allowed for rising
        // and landing.
        p.Step(119);
        Assert.True(p.Trace.PlayerMaxAirHeight >= 0.4f, $"rose {p.Trace.PlayerMaxAirHeight} m");
        Assert.True(p.Controller.isGrounded);
        var feet = p.Position;
        Assert.Equal(OutdoorWorld.HeightAt(feet.X, feet.Z), feet.Y, 0.1);
        Assert.Empty(p.Game.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Trunks_stop_the_player_and_the_shore_walls_keep_it_on_the_island()
    {
        using var p = new LevelPlayer();
        // Set before the first step, so no initial wave appears to get in the way of the walk.
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Step();
        // Straight on for a minute, then ten seconds more: the walk has ended against the shore.
        p.Hold(3600, KeyCode.W);
        var stopped = p.Position;
        // Free walking covers at least 3 m in two seconds, so ten seconds would give 15 m or more;
        // under 1 m means something is blocking the way.
        Assert.True(p.Hold(600, KeyCode.W) < 1f, "still walking after a minute");
        Assert.True(OutdoorWorld.HeightAt(stopped.X, stopped.Z) > WorldNavigation.WaterLevel - 0.5f, $"walked into the water at {stopped}");
    }

    [Fact]
    public void The_level_settings_sliders_are_the_controllers_and_share_the_menus_stored_values()
    {
        // Uses GameWorld directly because LevelPlayer opens the level in its constructor, too late
        // to store a value for the level to load.
        using var g = new GameWorld();
        g.Store.SetFloat("TouchSensitivity", 30f);
        g.Open("Level");
        g.Step();
        var controller = g.Player.GetComponent<PlayerController>()!;
        var slider = controller.touchSensitivitySlider!;
        Assert.Equal("TouchSensitivitySlider", slider.Name);
        Assert.Equal((30f, 30f), (controller.touchSensitivity, slider.Value));
        // Moving the slider has to reach both the controller and the store, with no step in
        // between.
        slider.Value = 80f;
        Assert.Equal(80f, controller.touchSensitivity);
        Assert.Equal(80f, g.Store.GetFloat("TouchSensitivity"));
        Assert.Equal(50f, g.Store.GetFloat("AimSensitivity")); // reported by its slider as it was set up
    }

    [Fact]
    public void The_controllers_frame_allocates_nothing()
    {
        using var p = new LevelPlayer();
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Step(30);
        var controller = p.Controller;
        long allocated = 0;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Walking, turning, aiming now and then, jumping and landing: every path of the schedule.
                p.Keys.SetGamepadAxis(GamepadAxis.LeftX, MathF.Sin(i * 0.05f));
                p.Keys.SetGamepadAxis(GamepadAxis.LeftY, 1f);
                if (i % 90 == 0)
                    p.Keys.Press(KeyCode.Space);
                else
                    p.Keys.Release(KeyCode.Space);
                controller.isAimming = i % 200 > 150;
                p.Step();
                // The world's own frame (the ground taking in new cells under a walker) is not the controller's.
                var measured = AllocationMeter.BytesOf(() =>
                {
                    // These calls come on top of the step just taken, so only the controller's own
                    // work falls inside the measurement.
                    controller.RunFrame();
                    controller.TurnWithCamera();
                    controller.HandleAxisInputDelegate("Mouse X");
                    controller.HandleAxisInputDelegate("Mouse Y");
                });
                allocated += measured;
            }
        }
        // The first hundred frames absorb one-time costs such as compiling methods on first use;
        // their count is thrown away before the measured 400.
        Frames(100);
        allocated = 0;
        Frames(400);
        Assert.Equal(0, allocated);
        // Guards the zero above: a player that stood still or never jumped would prove nothing
        // about those paths.
        Assert.True(Flat(p.Position) > 10f, "the player never got going");
        Assert.True(p.Trace.PlayerMaxAirHeight > 0.4f, "the player never jumped");
    }
}
