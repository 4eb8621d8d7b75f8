/*
 * Plays the Level scene step by step in a seeded GameWorld and checks that what lies under the
 * screen centre is what gets aimed at and shot. The first test works through scripted mouse and
 * key input: MouseMarksman presses aim, measures how far a pixel turns the camera, then steers,
 * fires and reloads one frame per call until the score reaches 30. Frame divides by the scales
 * Calibrate measures, so Calibrate must run first, once the aim camera has blended in. The other
 * tests set camera angles and call the PlayerController directly.
 */
using System.Numerics;
using System.Text.Json;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Weapons;

/// <summary>
/// The level played with the mouse as a person would: aim, put the centre of the screen on the
/// nearest enemy's chest by moving the mouse, hold the trigger while on it, reload when empty.
/// </summary>
public sealed class MouseMarksman(GameWorld game, ScriptedInputBackend mouse)
{
    /// <summary>
    /// Signed scales in degrees per pixel, so Frame steers the right way whatever the sign of each
    /// axis. Both are zero until Calibrate runs.
    /// </summary>
    private float _degreesPerPixelX;
    private float _degreesPerPixelY;

    private PlayerController Controller => game.Player.GetComponent<PlayerController>()!;

    private PanTilt AimLook => Controller.aimCamera.GetComponent<PanTilt>()!;

    /// <summary>Learns how far a pixel of mouse movement turns the aim camera.</summary>
    public void Calibrate()
    {
        var look = AimLook;
        float pan = look.PanValue, tilt = look.TiltValue;
        mouse.MoveMouse(new Vector2(20f, 20f));
        // The camera takes up the mouse movement during the step, so the angles are compared only
        // after it. If 20 pixels turn the pan by 2 degrees, the scale is 0.1.
        game.Step();
        _degreesPerPixelX = (look.PanValue - pan) / 20f;
        _degreesPerPixelY = (look.TiltValue - tilt) / 20f;
        // The opposite movement brings the view back to about where it began.
        mouse.MoveMouse(new Vector2(-20f, -20f));
        game.Step();
    }

    public void PressAim()
    {
        mouse.SetMouseButton(1, true);
        game.Step();
        // Released only after the step, so the game gets one whole frame with the button down and
        // sees the release in the caller's next step.
        mouse.SetMouseButton(1, false);
    }

    /// <summary>One frame of aiming at the nearest enemy; the trigger is held while the aim is within a degree.</summary>
    public void Frame()
    {
        var c = Controller;
        var eye = c.playerCamera.Transform;
        SceneObject? target = null;
        var best = float.MaxValue;
        foreach (var e in game.Enemies())
        {
            var d = Vector3.DistanceSquared(e.Transform.Position, eye.Position);
            // An enemy with no health left is passed over even when it is the nearest, or the aim
            // would stay on a body. Squared distances give the same order as distances.
            if (d < best && e.GetComponent<Health>()!.CurrrentHealth > 0f)
            {
                best = d;
                target = e;
            }
        }
        var firing = false;
        if (target != null)
        {
            var to = target.Transform.Position + new Vector3(0f, 1.15f, 0f) - eye.Position;
            var forward = eye.Forward;
            // The difference of two headings can leave the half-turn range: a target at 170
            // degrees seen from -170 gives 340, which Angle turns into -20, the short way round.
            var yawError = Angle(MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z));
            // Both pitches are positive downward, as TiltValue is. They need no wrapping, since a
            // length is never negative and each pitch stays within a quarter turn.
            var pitchError = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) - MathF.Atan2(-forward.Y, new Vector2(forward.X, forward.Z).Length());
            var yawDeg = yawError * 180f / MathF.PI;
            var pitchDeg = pitchError * 180f / MathF.PI;
            // Half the remaining error is corrected each frame, so the aim closes in without
            // swinging past, by at most 60 pixels an axis. At 0.1 degrees a pixel, an error of 8
            // degrees asks for 40 pixels; one of 20 asks for 100 and gets 60.
            mouse.MoveMouse(new Vector2(Math.Clamp(0.5f * yawDeg / _degreesPerPixelX, -60f, 60f), Math.Clamp(0.5f * pitchDeg / _degreesPerPixelY, -60f, 60f)));
            // Judged on the view as it was before this frame's movement, with 1.5 degrees allowed
            // in pitch against 1 in yaw.
            firing = MathF.Abs(yawDeg) < 1f && MathF.Abs(pitchDeg) < 1.5f;
        }
        var weapon = c.currentEquipedWeapon;
        var reload = weapon != null && weapon.currentAmmo == 0 && weapon.totalAmmo > 0;
        // The trigger is let go in the frame that presses R. With no reserve left there is no
        // reload, and the trigger follows the aim alone.
        mouse.SetMouseButton(0, firing && !reload);
        if (reload)
            mouse.Press(KeyCode.R);
        game.Step();
        // Let go after the step, so that the next reload is a fresh press.
        if (reload)
            mouse.Release(KeyCode.R);
    }

    private static float Angle(float a)
    {
        while (a > MathF.PI)
            a -= 2f * MathF.PI;
        while (a < -MathF.PI)
            a += 2f * MathF.PI;
        return a;
    }
}

public class LevelCombatTests
{
    [Fact]
    public void A_player_who_aims_clears_the_first_wave_from_the_start_and_the_summary_counts_it()
    {
        using var g = new GameWorld(seed: 1);
        var mouse = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input.Of(g.World).Backend = mouse;
        g.Open("Level").WithArmedPlayer();
        var trace = new RunTrace();
        var marksman = new MouseMarksman(g, mouse);
        g.Step(2);
        marksman.PressAim();
        g.Step(30); // the aim camera blends in
        marksman.Calibrate();
        var frames = 34;
        // Ends at frame 2400 at the latest, so a marksman who keeps missing fails the score check
        // below instead of looping for ever.
        while (frames < 60 * 40 && g.Spawner.Score < 30)
        {
            marksman.Frame();
            trace.Observe(g.World, ++frames);
        }

        Assert.Equal(30, g.Spawner.Score);
        Assert.Equal("Score: 30", g.ScoreText);
        Assert.Empty(g.Log.Texts(LogLevel.Error));
        Assert.Equal(1, g.World.Scenes.ActiveScene.BuildIndex);
        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, frames, trace));
        var root = summary.RootElement;
        var fired = root.GetProperty("shotsFired").GetInt32();
        var hit = root.GetProperty("shotsHit").GetInt32();
        Assert.Equal(3, root.GetProperty("kills").GetInt32());
        Assert.InRange(hit, 9, 15); // three to five hits each
        Assert.InRange(fired, hit, 200);
        Assert.True(root.GetProperty("score").GetInt32() > 0);
        // The run's record, which the death scene tells, heard of every shot and kill.
        var record = Ridgeline.Game.Run.RunRecord.Find(g.World)!;
        Assert.Equal((fired, 3), (record.ShotsFired, record.Kills));
    }

    [Fact]
    public void The_ray_from_the_screen_centre_never_strikes_the_player_whichever_way_the_aim_camera_looks()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer().WithArmedPlayer();
        g.Step(2);
        var c = g.Player.GetComponent<PlayerController>()!;
        c.Aim(true);
        g.Step(30);
        var look = c.aimCamera.GetComponent<PanTilt>()!;
        var physics = Ridgeline.Engine.Dynamics.Physics.Of(g.World);
        var struck = 0;
        // Twelve pans by five tilts make 60 views. The loop stops short of 180 because that is the
        // same heading as -180.
        for (var pan = -180f; pan < 180f; pan += 30f)
        {
            foreach (var tilt in new[] { look.MinTilt, -30f, 0f, 30f, look.MaxTilt })
            {
                look.PanValue = pan;
                look.TiltValue = tilt;
                g.Step(3);
                var eye = c.playerCamera.Transform;
                if (physics.Raycast(eye.Position, eye.Forward, out var hit, c.currentEquipedWeapon!.data.Range))
                {
                    // Comparing roots catches a hit on any collider in the player's hierarchy, not
                    // just one on the player object itself.
                    Assert.False(hit.Transform.Root == g.Player.Transform, $"pan {pan}, tilt {tilt}: the aim ray struck {hit.Collider.SceneObject.Name}");
                    struck++;
                }
            }
        }
        // Without a least number of hits, the check in the loop could pass on rays that strike
        // nothing.
        Assert.True(struck > 12); // the ground and scenery were under the centre, downward at least
    }

    [Fact]
    public void With_the_aim_camera_straight_behind_the_player_the_aimed_point_lies_past_the_player_not_on_it()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer().WithArmedPlayer();
        g.Step(2);
        var c = g.Player.GetComponent<PlayerController>()!;
        // Looking from straight behind through the player's chest, as a camera pulled in round a
        // corner, or kicked across the shoulder, may.
        c.aimCamera.GetComponent<ThirdPersonFollow>()!.ShoulderOffset = new System.Numerics.Vector3(0f, 1.3f, 0f);
        c.aimCamera.GetComponent<ThirdPersonFollow>()!.VerticalArmLength = 0f;
        c.pov.TiltValue = 8f; // down onto the ground some metres past the player
        c.Aim(true);
        g.Step(30);
        var eye = c.playerCamera.Transform;
        var physics = Ridgeline.Engine.Dynamics.Physics.Of(g.World);
        // Confirms the set-up first: a plain ray from the camera does hit the player. Otherwise
        // the checks below could pass without the player ever being in the way.
        Assert.True(physics.Raycast(eye.Position, eye.Forward, out var first, 50f) && first.Transform.Root == g.Player.Transform, "the view's centre is not on the player");
        Assert.True(c.aimPosition != System.Numerics.Vector3.Zero);
        var feet = g.Player.Transform.Position;
        // The dot product measures how far past the feet the point lies along the view. A point
        // 1.3 above the feet, with the view 8 degrees down, gives about -0.18 and fails; one on
        // the ground metres ahead passes.
        Assert.True(System.Numerics.Vector3.Dot(c.aimPosition - feet, eye.Forward) > 1f, $"aimed at {c.aimPosition}, the player at {feet}");
    }

    [Fact]
    public void In_the_level_a_shot_at_the_ground_leaves_a_hole_on_the_terrain_and_one_at_an_enemy_none()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer().WithArmedPlayer();
        g.Step(2);
        var c = g.Player.GetComponent<PlayerController>()!;
        var look = c.aimCamera.GetComponent<PanTilt>()!;
        c.Aim(true);
        look.TiltValue = 35f; // the ground a few metres ahead
        g.Step(30);
        c.OnFire();
        g.Step();
        var terrain = g.World.Find("Terrain")!.Transform;
        Assert.Equal(1, HolesUnder(terrain));

        // An enemy straight ahead in the line of fire.
        var enemy = g.Enemies()[0];
        var eye = c.playerCamera.Transform;
        // The flattened forward is not brought back to unit length, so the enemy stands nearer
        // than 6: with the view 35 degrees down, about 6 × 0.82 = 4.9 away.
        var ahead = eye.Position + new System.Numerics.Vector3(eye.Forward.X, 0f, eye.Forward.Z) * 6f;
        enemy.Transform.Position = new System.Numerics.Vector3(ahead.X, Ridgeline.Content.Outdoors.OutdoorWorld.HeightAt(ahead.X, ahead.Z), ahead.Z);
        look.TiltValue = 8f;
        g.Step(3);
        var health = enemy.GetComponent<Health>()!.CurrrentHealth;
        g.StepSeconds(0.2f);
        c.OnFire();
        g.Step();
        Assert.True(enemy.GetComponent<Health>()!.CurrrentHealth < health);
        Assert.Equal(0, HolesUnder(enemy.Transform));
        // Still the one hole from the first shot, so the shot that hurt the enemy left none on the
        // ground behind it either.
        Assert.Equal(1, HolesUnder(terrain));
    }

    /// <summary>
    /// Counts through the whole hierarchy below the transform, since a hole may hang from a nested
    /// child; the transform itself is not counted.
    /// </summary>
    private static int HolesUnder(Transform t)
    {
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            n += (child.SceneObject.Name == "BulletHole" ? 1 : 0) + HolesUnder(child);
        }
        return n;
    }
}
