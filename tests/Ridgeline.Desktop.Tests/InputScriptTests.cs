/*
 * Checks the input script, a text of lines that each name a frame and a command, from parsing to
 * its effect on a running level. Parse turns the lines into a script, Overlay wraps an input
 * backend, and for each frame BeforeStep must run before the overlay is polled or the world
 * stepped. The early tests poll snapshots by hand to see exactly what each frame reports. The
 * later ones let a headless run and a game session act on the commands.
 */
using System.Numerics;
using Ridgeline.Desktop.Runners;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Desktop.Tests;

public class InputScriptTests
{
    /// <summary>
    /// The cases cover an unknown command, a missing or negative frame, too few, too many or
    /// non-numeric arguments, and keys, buttons or targets that do not exist.
    /// </summary>
    [Theory]
    [InlineData("12 jump")]
    [InlineData("move 1 2")]
    [InlineData("-3 press")]
    [InlineData("10 move 1")]
    [InlineData("10 move one two")]
    [InlineData("10 key Warp")]
    [InlineData("10 key 9999")]
    [InlineData("10 press now")]
    [InlineData("when Level")]
    [InlineData("10 down")]
    [InlineData("10 up Warp")]
    [InlineData("10 mousedown middle")]
    [InlineData("10 mouseup")]
    [InlineData("10 look 1")]
    [InlineData("10 look left 2")]
    [InlineData("10 kill some")]
    public void A_line_that_is_not_a_command_is_refused_with_its_number(string line)
    {
        // The comment and the blank line count too, so the bad line is the fourth and the message
        // gives the number an editor would show.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["# a comment", "", "5 press", line]));
        Assert.StartsWith("line 4:", e.Message);
    }

    /// <summary>
    /// A backend that reports a screen size and no input, so that what the snapshots show of mouse
    /// and keys comes from the script.
    /// </summary>
    private sealed class Silent : IInputBackend
    {
        public void Poll(InputSnapshot state) => state.ScreenSize = new Vector2(1280f, 720f);
    }

    [Fact]
    public void Commands_act_on_their_frames_and_the_first_move_is_not_a_movement()
    {
        var script = InputScript.Parse(["2 move 100 50   # place", "3 press", "3 move 110 50", "4 key Escape", "5 release"]);
        var overlay = script.Overlay(new Silent());
        var states = new List<(Vector2 Position, Vector2 Delta, bool Down, bool Escape)>();
        for (var frame = 0; frame < 6; frame++)
        {
            script.BeforeStep(frame, overlay);
            // A new snapshot for each frame, so a held button shows only if the overlay sets it
            // again.
            var s = new InputSnapshot();
            overlay.Poll(s);
            states.Add((s.MousePosition, s.MouseDelta, s.MouseButtons[0], s.Keys[(int)KeyCode.Escape]));
        }
        // There is no earlier position to measure from, so the jump to (100, 50) gives a delta of
        // zero.
        Assert.Equal((new Vector2(100f, 50f), Vector2.Zero, false, false), states[2]);
        // Two commands share frame 3 and both apply: the move gives 110 - 100 = 10 px, and the
        // button is down.
        Assert.Equal((new Vector2(110f, 50f), new Vector2(10f, 0f), true, false), states[3]);
        Assert.Equal((new Vector2(110f, 50f), Vector2.Zero, true, true), states[4]);
        // Escape was down in frame 4 alone, since "key" is a tap of one frame; the button stayed
        // down until its release.
        Assert.Equal((new Vector2(110f, 50f), Vector2.Zero, false, false), states[5]);
    }

    [Fact]
    public void Held_keys_and_mouse_buttons_last_until_let_go_and_a_look_moves_the_mouse_for_its_frame()
    {
        var script = InputScript.Parse(["1 down W", "1 mousedown right", "2 look 30 -4", "2 key Space", "3 up W", "4 mouseup right"]);
        var overlay = script.Overlay(new Silent());
        var states = new List<(bool W, bool Right, bool Space, Vector2 Delta)>();
        for (var frame = 0; frame < 5; frame++)
        {
            script.BeforeStep(frame, overlay);
            var s = new InputSnapshot();
            overlay.Poll(s);
            // The right button must show both as mouse button 1 and as the key code Mouse1; Right
            // is false if either is missing.
            states.Add((s.Keys[(int)KeyCode.W], s.MouseButtons[1] && s.Keys[(int)KeyCode.Mouse1], s.Keys[(int)KeyCode.Space], s.MouseDelta));
        }
        Assert.Equal((false, false, false, Vector2.Zero), states[0]);
        Assert.Equal((true, true, false, Vector2.Zero), states[1]);
        Assert.Equal((true, true, true, new Vector2(30f, -4f)), states[2]);
        // W is up from the very frame of its "up" line, while the right button, not yet let go,
        // stays down. Space and the look's delta are gone after their one frame.
        Assert.Equal((false, true, false, Vector2.Zero), states[3]);
        Assert.Equal((false, false, false, Vector2.Zero), states[4]);
    }

    [Fact]
    public void A_headless_run_walks_with_held_keys_and_reports_where_the_player_went()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ridgeline-walk-{Environment.ProcessId}.txt");
        // W is held for 120 frames and let go before the jump at 130, so walking and jumping are
        // separate; 250 frames leave 120 for the jump to rise and land.
        File.WriteAllLines(path, ["0 down W", "120 up W", "130 key Space"]);
        try
        {
            var options = new DesktopOptions { Scene = "Level", Frames = 250, Seed = 1, Headless = true, InputScript = path };
            using var output = new StringWriter();
            Assert.Equal(0, HeadlessRunner.Run(options, output));
            var line = output.ToString().Split('\n').Last(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
            var summary = System.Text.Json.JsonDocument.Parse(line["SUMMARY ".Length..]).RootElement;
            float[] Point(string name) => [.. summary.GetProperty(name).EnumerateArray().Select(e => e.GetSingle())];
            var start = Point("playerStartPosition");
            var end = Point("playerPosition");
            // Uses X and Z only, the distance over the ground, so the jump's height cannot help to
            // reach the 3 units.
            Assert.True(MathF.Sqrt(MathF.Pow(end[0] - start[0], 2) + MathF.Pow(end[2] - start[2], 2)) >= 3f, output.ToString());
            Assert.True(summary.GetProperty("playerMaxAirHeight").GetSingle() >= 0.4f);
            Assert.DoesNotContain("[error]", output.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Kill_takes_the_enemy_nearest_the_player_or_every_enemy_and_the_kills_count()
    {
        using var session = Ridgeline.Content.GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        world.Scenes.OpenNow("Level");
        var script = InputScript.Parse(["3 kill", "5 kill all"]);
        var overlay = script.Overlay(new Silent());
        var enemies = new List<Ridgeline.Engine.Core.SceneObject>();
        // Counts the enemies afresh; the list is emptied first so that finds from an earlier call
        // do not stay in it.
        int Live()
        {
            enemies.Clear();
            return world.FindObjectsWithTag("Enemy", enemies);
        }
        for (var frame = 0; frame < 7; frame++)
        {
            script.BeforeStep(frame, overlay, world);
            world.Step(1f / 60f);
            // Checked after the step of frame 3, so the kill has taken effect: two enemies left
            // and 10 points. The "kill all" of frame 5 then adds 10 for each of the two, which
            // gives the 30 below.
            if (frame == 3)
                Assert.Equal((2, 10), (Live(), EnemySpawner.Instance!.Score));
        }
        Assert.Equal((0, 30), (Live(), EnemySpawner.Instance!.Score));
    }
}
