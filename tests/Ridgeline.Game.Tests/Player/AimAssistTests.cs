/*
 * Measures how far the camera turns, by the assist alone or under pad and mouse input, and checks
 * the stored settings behind those turns. The aiming tests follow one order: Armed builds the
 * player and sets the strength, Aim settles the aim camera with the enemies hidden, EnemyOff
 * places one enemy at a known angle, and the view is compared after some frames. The settings
 * tests build a GameWorld instead, fill its store or move the menu sliders, and read the
 * controller once the level has run a frame.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Tests.Player;

public class AimAssistTests
{
    /// <summary>
    /// The strength is written after the five frames, so a value the controller takes from the
    /// settings at its start cannot replace it.
    /// </summary>
    private static LevelPlayer Armed(float strength, bool pad)
    {
        var p = new LevelPlayer(specifiedSpawner: true);
        p.Game.WithArmedPlayer();
        if (pad)
            p.Keys.SetGamepadConnected(true);
        p.Step(5);
        p.Controller.aimAssistStrength = strength;
        return p;
    }

    /// <summary>
    /// Heading in degrees from the flat part of the view: 0 along +Z, 90 along +X. The result lies
    /// between -180 and 180, so subtracting two readings gives the turn only while the view does
    /// not cross that seam.
    /// </summary>
    private static float Yaw(LevelPlayer p)
    {
        var f = Camera.MainOf(p.Game.World)!.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>The first enemy, held still with its chest <paramref name="degrees"/> right of the crosshair, 6 m out; the others leave.</summary>
    private static SceneObject EnemyOff(LevelPlayer p, float degrees)
    {
        var enemies = p.Game.Enemies();
        var enemy = enemies[0];
        foreach (var other in enemies.Skip(1))
            other.SetActive(false);
        // With its state machine and navigation off, the enemy cannot walk away from the angle the
        // test depends on.
        enemy.GetComponent<BaseStateMachine>()!.Enabled = false;
        enemy.GetComponent<Ridgeline.Engine.Navigation.NavAgent>()!.Enabled = false;
        var eye = Camera.MainOf(p.Game.World)!.Transform;
        // The view is flattened first, so the angle is purely horizontal even when the camera
        // looks up or down.
        var flat = Vector3.Normalize(new Vector3(eye.Forward.X, 0f, eye.Forward.Z));
        // The angle is negated: for a view along (0, 0, 1), 4 degrees gives about (-0.07, 0,
        // 0.998).
        var turned = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathF.PI / 180f));
        var at = eye.Position + turned * 6f;
        // The eye's height is replaced by the ground's, so the enemy stands on the terrain. The 6
        // m is therefore a flat distance, not the length of the line from eye to chest.
        at.Y = OutdoorWorld.HeightAt(at.X, at.Z);
        enemy.Transform.Position = at;
        return enemy;
    }

    /// <summary>
    /// Must come before EnemyOff, which measures its angle from wherever the camera is at that
    /// moment; the change to the aim camera would spoil an angle set earlier.
    /// </summary>
    private static void Aim(LevelPlayer p)
    {
        var enemies = p.Game.Enemies();
        foreach (var enemy in enemies)
            enemy.SetActive(false); // nothing to pull toward while the aim camera takes over
        p.Controller.Aim(true);
        p.Step(40);
        foreach (var enemy in enemies)
            enemy.SetActive(true);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_pad_aim_is_pulled_toward_an_enemy_by_no_more_than_its_strength_allows(float strength)
    {
        using var p = Armed(strength, pad: true);
        Aim(p);
        EnemyOff(p, 4f);
        p.Step();
        var before = Yaw(p);
        p.Step(30); // half a second, the stick at rest
        var pulled = MathF.Abs(Yaw(p) - before);
        // The limit is rate × strength × half a second, so strength 0.5 allows a quarter of the
        // per-second rate. The 80% floor below also needs room to turn: at full strength, a rate
        // above about 10 degrees a second would reach the enemy's 4 degrees first.
        var most = p.Controller.aimAssist.PullDegreesPerSecond * strength * 0.5f;
        Assert.True(pulled <= most + 0.05f, $"pulled {pulled}° where {most}° is the most");
        if (strength > 0f)
            Assert.True(pulled > most * 0.8f, $"pulled only {pulled}° of {most}°");
        else
            Assert.Equal(0f, pulled);
        // Nothing in this test moves the stick, yet the pad must count as the last look device;
        // the mouse test checks the opposite case.
        Assert.Equal(LookDevice.Pad, p.Controller.LastLookDevice);
    }

    [Fact]
    public void A_pull_stops_on_the_enemy_rather_than_turning_past_it()
    {
        using var p = Armed(1f, pad: true);
        Aim(p);
        var enemy = EnemyOff(p, 1f);
        // Two seconds for a single degree, far longer than the pull needs, so any overshoot or
        // swing around the target would show at the end.
        p.Step(120);
        var eye = Camera.MainOf(p.Game.World)!.Transform;
        var chest = enemy.Transform.Position + new Vector3(0f, p.Controller.aimAssist.AimHeight, 0f);
        // This is the full angle between view and chest, so an error in pitch counts as well as
        // one in yaw. The clamp matters because rounding can lift the dot product just above 1,
        // where Acos returns NaN.
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(chest - eye.Position), eye.Forward), -1f, 1f)) * (180f / MathF.PI);
        Assert.True(off < 0.3f, $"{off}° off the chest after two seconds");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1f, false)] // no pad at all
    public void A_mouse_aim_is_never_moved_whatever_the_strength(float strength, bool padConnected)
    {
        using var p = Armed(strength, pad: padConnected);
        Aim(p);
        // The mouse moves before the enemy is placed, so its own turn is finished and the 3
        // degrees are measured from the final view.
        p.Keys.MoveMouse(new Vector2(2f, 0f)); // the mouse is what turned the view last
        p.Step();
        EnemyOff(p, 3f);
        p.Step();
        var before = Yaw(p);
        // The running total is compared with itself, not with zero, so only a pull during the next
        // 60 frames can fail the test.
        var pulled = p.Controller.AssistPulledDegrees;
        p.Step(60);
        Assert.Equal(before, Yaw(p), 4);
        Assert.Equal(pulled, p.Controller.AssistPulledDegrees);
        Assert.Equal(LookDevice.Mouse, p.Controller.LastLookDevice);
    }

    /// <summary>
    /// The expected share is 1 - strength / 2: full speed at 0, 0.75 at 0.5 and half speed at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.75f)]
    public void A_stick_turns_slower_while_the_crosshair_is_over_an_enemy(float strength, float share)
    {
        // Each call builds its own player, so the free and the slowed turn start from the same
        // state and differ only in the enemy placed dead ahead.
        float Turn(bool enemyAhead)
        {
            using var p = Armed(strength, pad: true);
            if (enemyAhead)
                EnemyOff(p, 0f);
            p.Step();
            var before = Yaw(p);
            p.Keys.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
            p.Step(); // one frame's nudge: the crosshair is still on the enemy
            return MathF.Abs(Yaw(p) - before);
        }
        var free = Turn(false);
        // Makes sure the stick really turned the view; a turn near zero would make the ratio below
        // meaningless.
        Assert.True(free > 0.5f);
        Assert.Equal(share, Turn(true) / free, 2);
    }

    [Theory]
    [InlineData("mouse", 2f)]
    [InlineData("mouse", 0.5f)]
    [InlineData("pad", 2f)]
    [InlineData("pad", 0.25f)]
    public void Each_device_turns_by_its_own_scale_times_the_sensitivity(string device, float scale)
    {
        // Strength 0 keeps the assist out of the measurement. The sign of the turn is kept, so a
        // scale that reversed the direction would give a negative ratio and fail.
        float Turn(float s)
        {
            using var p = Armed(0f, pad: device == "pad");
            if (device == "mouse")
                p.Controller.mouseLookScale = s;
            else
                p.Controller.padLookScale = s;
            p.Controller.touchSensitivity = 70f; // the specified factor, off its default, under the scale
            p.Step();
            var before = Yaw(p);
            if (device == "mouse")
                p.Keys.MoveMouse(new Vector2(10f, 0f));
            else
                p.Keys.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
            p.Step();
            return Yaw(p) - before;
        }
        // The sensitivity and the input are the same in both runs and cancel out, leaving the
        // scale alone.
        Assert.Equal(scale, Turn(scale) / Turn(1f), 2);
    }

    /// <summary>
    /// The assist is stored as a percentage and read as a fraction, while the scales are stored as
    /// they are used. A refused value reads as 0 for the assist and 1 for a scale: 0.1 is kept,
    /// 0.05 is not.
    /// </summary>
    public static TheoryData<string, float, float> Stored => new()
    {
        // key, stored, read
        { AssistPreferences.AimAssistKey, 35f, 0.35f },
        { AssistPreferences.AimAssistKey, float.NaN, 0f },
        { AssistPreferences.AimAssistKey, -1f, 0f },
        { AssistPreferences.AimAssistKey, 1e30f, 0f },
        { AssistPreferences.AimAssistKey, 100f, 1f },
        { AssistPreferences.MouseLookScaleKey, 2.5f, 2.5f },
        { AssistPreferences.MouseLookScaleKey, float.NaN, 1f },
        { AssistPreferences.PadLookScaleKey, -3f, 1f },
        { AssistPreferences.PadLookScaleKey, 4f, 4f },
        { AssistPreferences.TouchLookScaleKey, 1e30f, 1f },
        { AssistPreferences.TouchLookScaleKey, 0.1f, 0.1f },
        { AssistPreferences.TouchLookScaleKey, 0.05f, 1f },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_assist_or_scale_is_taken_in_its_range_and_otherwise_warned_and_reset(string key, float stored, float read)
    {
        using var g = new GameWorld();
        // Has to be stored before the level opens, because the controller's values are read back
        // after its first frame.
        g.Store.SetFloat(key, stored);
        g.Open("Level");
        g.Step();
        var c = g.Player.GetComponent<PlayerController>()!;
        var value = key switch
        {
            AssistPreferences.AimAssistKey => c.aimAssistStrength,
            AssistPreferences.MouseLookScaleKey => c.mouseLookScale,
            AssistPreferences.PadLookScaleKey => c.padLookScale,
            _ => c.touchLookScale,
        };
        Assert.Equal(read, value, 4);
        // A stored value was good if the value read converts back to it, as 0.35 × 100 gives 35.
        // NaN equals nothing, so its rows count as bad.
        var bad = !(stored == read * (key == AssistPreferences.AimAssistKey ? 100f : 1f));
        Assert.Equal(bad, g.Log.Texts(LogLevel.Warning).Any(t => t.Contains($"\"{key}\"")));
        if (bad)
            Assert.Equal(key == AssistPreferences.AimAssistKey ? 0f : 1f, g.Store.GetFloat(key, 99f));
    }

    [Fact]
    public void The_settings_sliders_set_the_assist_and_scales_and_they_hold_at_the_next_start()
    {
        var path = Path.Combine(Path.GetTempPath(), "moves-assist-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // This world is disposed before the next one opens the same file, so the second can
            // learn the values only from disk.
            using (var g = new GameWorld(storePath: path))
            {
                g.Open("MainMenu");
                g.Step();
                g.World.Find("Settings")!.GetComponent<Button>()!.Click();
                g.Step();
                Assert.Equal(("0", "100"), (Label("AimAssistValue", g).Text, Label("PadLookScaleValue", g).Text));
                // All four sliders work in percent, so 150 here must arrive in the level as a
                // scale of 1.5.
                Slider("AimAssistSlider", g).Value = 40f;
                Slider("MouseLookScaleSlider", g).Value = 150f;
                Slider("PadLookScaleSlider", g).Value = 80f;
                Slider("TouchLookScaleSlider", g).Value = 300f;
                g.Step();
                Assert.Equal("40", Label("AimAssistValue", g).Text);
            }
            using (var g = new GameWorld(storePath: path))
            {
                g.Open("Level");
                g.Step();
                var c = g.Player.GetComponent<PlayerController>()!;
                Assert.Equal((0.4f, 1.5f, 0.8f, 3f), (c.aimAssistStrength, c.mouseLookScale, c.padLookScale, c.touchLookScale));
                Assert.Equal(40f, g.Store.GetFloat(AssistPreferences.AimAssistKey, 0f));
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Out_of_the_box_the_assist_is_off_and_every_scale_is_one()
    {
        using var g = new GameWorld();
        g.Open("Level");
        g.Step();
        var c = g.Player.GetComponent<PlayerController>()!;
        Assert.Equal((0f, 1f, 1f, 1f), (c.aimAssistStrength, c.mouseLookScale, c.padLookScale, c.touchLookScale));
    }

    /// <summary>
    /// A name that is not in the scene ends the test with a null reference here, not with a failed
    /// assertion.
    /// </summary>
    private static Slider Slider(string name, GameWorld g) => g.World.Find(name)!.GetComponent<Slider>()!;

    private static Label Label(string name, GameWorld g) => g.World.Find(name)!.GetComponent<Label>()!;
}
