/*
 * Checks that the game can still be played, and tells the player what is wrong, when its save
 * store cannot be written. Each test first lets one GameWorld create the store file and closes it,
 * then makes the folder read-only or fills it, and opens a second GameWorld on the same path.
 * Where the machine cannot impose the restriction, the test returns early and passes without its
 * later checks. The order matters, because the store must exist on disk before writes are refused.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Tests;

namespace Ridgeline.Game.Tests;

/// <summary>The game on a store in a folder that takes no writes.</summary>
public sealed class UnwritableStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folder.
    /// Dispose runs after the test method has ended, when its worlds have already closed the store.
    /// </summary>
    private readonly RestrictedFolder _folder = new();

    private string StorePath => Path.Combine(_folder.Root, "store.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_saved_game_in_a_read_only_folder_still_continues_and_its_settings_still_apply()
    {
        using (var first = new GameWorld(storePath: StorePath).WithSavedGame(score: 120, x: 2f, y: 5f, z: 9f, health: 40f))
        {
            // Differs from the default of 50 passed to GetFloat below, so reading 70 proves that
            // the value came from the file.
            first.Store.SetFloat("TouchSensitivity", 70f);
            Assert.True(first.Store.Flush());
        }
        if (!_folder.MakeReadOnly(true))
            return; // Root without the right to mount: no folder here refuses it.

        using var g = new GameWorld(storePath: StorePath).Open("MainMenu");
        Assert.Contains("can be read but not written", Assert.Single(g.Log.Texts(LogLevel.Warning)));
        Assert.Equal(70f, g.Store.GetFloat("TouchSensitivity", 50f));
        ContinueButton(g).Click();
        // Gives the change of scene up to 120 frames and stops as soon as the level is active; the
        // assertion after the loop reports a change that did not come.
        for (var i = 0; i < 120 && g.World.Scenes.ActiveScene.Name != "Level"; i++)
            g.Step();
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        g.Step(2);
        Assert.Equal("Score: 120", g.ScoreText);
        Assert.Equal(new Vector3(2f, 5f, 9f), g.Player.Transform.Position);
        Assert.Equal(40f, g.PlayerHealth.CurrrentHealth);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_shown_to_the_player_stays_in_the_level_and_is_kept_for_the_next_try()
    {
        using (var first = new GameWorld(storePath: StorePath).Open("MainMenu"))
            Assert.True(first.Store.Flush());
        if (!_folder.MakeReadOnly(true))
            return; // Root without the right to mount: no folder here refuses it.

        using var g = new GameWorld(storePath: StorePath).Open("Level");
        g.Step(2);
        // One kill makes the score 10, a value the failed save must keep in memory.
        GameWorld.Kill(g.Enemies()[0]);
        g.Spawner.SaveGameWithAds();
        g.StepSeconds(0.5f);

        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        var problem = g.World.Find(Ridgeline.Content.Scenes.AdsSetup.SaveProblemName)!;
        Assert.True(problem.ActiveInHierarchy);
        Assert.Equal("Could not save: the save folder cannot be written.", problem.GetComponent<Label>()!.Text);
        // The level goes on: its spawner is still running the waves.
        Assert.True(g.Spawner.SceneObject.ActiveInHierarchy);
        // The store answers from its unwritten changes, so the score reads back although the disk
        // refused it.
        Assert.Equal(10, g.Store.GetInt("Score"));
        Assert.True(g.Store.PendingChanges >= 7);

        // Half a second has already passed since the press, so this wait ends after the message's
        // time is up.
        g.StepSeconds(EnemySpawner.SaveProblemSeconds);
        Assert.False(problem.ActiveInHierarchy);

        // Once the folder takes writes again, the next press saves and leaves for the menu.
        _folder.MakeReadOnly(false);
        g.Spawner.SaveGame();
        g.Step();
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        // Nothing left pending means that the kept changes reached the disk along with the new
        // save.
        Assert.Equal(0, g.Store.PendingChanges);
    }

    [Fact]
    public void A_disk_full_from_the_start_says_so_when_a_save_fails_and_below_the_wave_lines()
    {
        if (!_folder.CanFill)
            return; // Needs a file system of its own to fill; only root can mount one.
        using (var first = new GameWorld(storePath: StorePath).Open("MainMenu"))
            Assert.True(first.Store.Flush());
        // Filled after the first world has closed, so the store file exists and only later writes
        // run out of room.
        _folder.Fill(true);

        using var g = new GameWorld(storePath: StorePath).Open("Level");
        g.Step(2);
        g.Spawner.SaveGame();
        g.Step();

        var problem = g.World.Find(Ridgeline.Content.Scenes.AdsSetup.SaveProblemName)!.GetComponent<Label>()!;
        Assert.Equal("Could not save: the disk is full.", problem.Text);
        foreach (var name in new[] { "WaveText", "EnemiesLeftText" })
        {
            var line = g.World.Find(name)!.GetComponent<Label>()!;
            // Y grows down the screen, so the message must start at or below the bottom of the
            // line: a line at y 40 with size 20 needs a message at 60 or more.
            Assert.True(problem.Position.Y >= line.Position.Y + line.FontSize, $"the message at y {problem.Position.Y} covers {name} at y {line.Position.Y}");
        }
    }

    /// <summary>
    /// Searches by object name and throws when there is no match, so a changed menu fails with a
    /// clear reason and not with a null reference.
    /// </summary>
    private static Button ContinueButton(GameWorld g)
    {
        var buttons = new List<Button>();
        g.World.FindObjectsByType(buttons);
        foreach (var button in buttons)
            if (button.SceneObject.Name == "Continue")
                return button;
        throw new InvalidOperationException("The menu has no Continue button.");
    }
}
