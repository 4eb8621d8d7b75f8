/*
 * Checks that aiming and sprinting can each work as hold or toggle, and that the choice survives
 * in the store. The input tests take a player from Armed, press and release the right mouse button
 * and watch the aim flag, and for hold the aim camera's priority too. The settings tests write a
 * mode or click the menu buttons, then read the controller after the level's first frame.
 */
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Player;

public class AimModeTests
{
    /// <summary>
    /// The mode is set after the first frames, so it overrides whatever the controller took from
    /// the store.
    /// </summary>
    private static LevelPlayer Armed(bool hold)
    {
        var p = new LevelPlayer();
        p.Game.WithArmedPlayer();
        p.Step(5);
        p.Controller.aimHold = hold;
        return p;
    }

    [Fact]
    public void A_held_aim_lasts_while_held_and_ends_on_release_through_the_aim_path_once()
    {
        using var p = Armed(hold: true);
        var camera = p.Controller.aimCamera;
        // The resting priority is recorded first, since aiming adds a boost to it. Ending the aim
        // twice would take the boost off twice and leave the camera below this value.
        var idle = camera.Priority;
        p.Keys.Press(KeyCode.Mouse1);
        p.Step(20);
        Assert.True(p.Controller.isAimming);
        Assert.Equal(idle + p.Controller.priorityBoostAmount, camera.Priority);
        p.Keys.Release(KeyCode.Mouse1);
        p.Step();
        Assert.False(p.Controller.isAimming);
        Assert.Equal(idle, camera.Priority);
        // Let go and idle: nothing asks to stop an aim that is not there.
        p.Step(20);
        Assert.Equal(idle, camera.Priority);
    }

    [Fact]
    public void The_toggle_stays_on_after_release_and_a_second_press_ends_it()
    {
        using var p = Armed(hold: false);
        p.Keys.Press(KeyCode.Mouse1);
        p.Step();
        p.Keys.Release(KeyCode.Mouse1);
        // Twenty frames with the button up show that the release does not end the aim.
        p.Step(20);
        Assert.True(p.Controller.isAimming);
        p.Keys.Press(KeyCode.Mouse1);
        p.Step();
        Assert.False(p.Controller.isAimming);
    }

    [Theory]
    [InlineData("AimHold", 1, true, false)]
    [InlineData("AimHold", 0, false, false)]
    [InlineData("AimHold", 7, false, true)]
    [InlineData("SprintHold", 1, true, false)]
    [InlineData("SprintHold", -1, false, true)]
    public void A_stored_mode_is_taken_when_0_or_1_and_otherwise_warned_and_reset_to_toggle(string key, int stored, bool hold, bool warned)
    {
        using var g = new GameWorld();
        g.Store.SetInt(key, stored);
        g.Open("Level");
        g.Step();
        var c = g.Player.GetComponent<PlayerController>()!;
        Assert.Equal(hold, key == "AimHold" ? c.aimHold : c.sprintHold);
        Assert.Equal(warned, g.Log.Texts(LogLevel.Warning).Any(t => t.Contains($"\"{key}\"")));
        // The store must end up holding a valid mode: a refused 7 or -1 is replaced by 0, while a
        // good value stays as it was.
        Assert.Equal(hold ? 1 : 0, g.Store.GetInt(key, 99));
    }

    [Fact]
    public void The_controls_pages_mode_buttons_flip_each_mode_and_the_level_starts_with_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "moves-modes-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var g = new GameWorld(storePath: path))
            {
                g.Open("MainMenu");
                g.Step();
                Button("Controls", g).Click();
                g.Step();
                Assert.Equal(("Aim: toggle", "Sprint: toggle"), (Button("AimModeToggle", g).Text, Button("SprintModeToggle", g).Text));
                // One click for aim and three for sprint: the sprint mode goes to hold, back to
                // toggle and to hold again, so the button is shown to work both ways.
                Button("AimModeToggle", g).Click();
                Button("SprintModeToggle", g).Click();
                Button("SprintModeToggle", g).Click();
                Button("SprintModeToggle", g).Click();
                Assert.Equal(("Aim: hold", "Sprint: hold"), (Button("AimModeToggle", g).Text, Button("SprintModeToggle", g).Text));
            }
            // A second world on the same file, opened after the first is disposed, gets the modes
            // from disk alone.
            using (var g = new GameWorld(storePath: path))
            {
                g.Open("Level");
                g.Step();
                var c = g.Player.GetComponent<PlayerController>()!;
                Assert.Equal((true, true), (c.aimHold, c.sprintHold));
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static Ridgeline.Engine.UI.Button Button(string name, GameWorld g) => g.World.Find(name)!.GetComponent<Ridgeline.Engine.UI.Button>()!;
}
