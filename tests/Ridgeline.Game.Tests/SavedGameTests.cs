/*
 * Checks what a saved game writes, what a level restores from it and what a new game removes. The
 * tests either play a level and call SaveGame, or put keys straight into the store, and then open
 * a scene and step the world until the outcome shows. Scene changes asked for during play are
 * checked only after a step. Tests that start from the menu build their loading screen with
 * MenuLoadingScreen and call it directly instead of clicking through pages.
 */
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

public class SavedGameTests
{
    /// <summary>
    /// The new game test sets each of these keys and expects each to be gone, so a key added to the
    /// save belongs here too.
    /// </summary>
    private static readonly string[] SavedGameKeys = ["HasSavedGame", "SavedScene", "PlayerX", "PlayerY", "PlayerZ", "Score", "PlayerHealth"];

    /// <summary>
    /// Wires a loading screen by hand with its panel, bar and text. The panel starts hidden, so a
    /// test can tell that starting a game has shown it.
    /// </summary>
    private static LoadingScreen MenuLoadingScreen(GameWorld g)
    {
        var o = g.World.CreateObject("Loading");
        var screen = o.AddComponent<LoadingScreen>();
        screen.Loadingscreen = g.World.CreateObject("Panel", o.Transform);
        screen.Loadingscreen.SetActive(false);
        screen.LoadingBar = g.World.CreateObject("Bar", o.Transform).AddComponent<Ridgeline.Engine.UI.Slider>();
        screen.loadingText = g.World.CreateObject("Text", o.Transform).AddComponent<Ridgeline.Engine.UI.Label>();
        return screen;
    }

    [Fact]
    public void Saving_writes_the_seven_keys_and_returns_to_the_menu()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        // No step runs between this placement and SaveGame, so gravity cannot move the player
        // first. The three numbers are exact in binary, which lets the stored floats be compared
        // without a tolerance.
        g.Player.Transform.Position = new Vector3(3.5f, 4.25f, -7f);
        g.PlayerHealth.ApplyDamage(35f);
        // One kill is worth the 10 points expected in the store below, as the 35 damage leaves 65
        // of 100 health.
        GameWorld.Kill(g.Enemies()[0]);

        g.Spawner.SaveGame();
        g.Step();

        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, g.Store.GetInt("HasSavedGame"));
        Assert.Equal(1, g.Store.GetInt("SavedScene"));
        Assert.Equal(3.5f, g.Store.GetFloat("PlayerX"));
        Assert.Equal(4.25f, g.Store.GetFloat("PlayerY"));
        Assert.Equal(-7f, g.Store.GetFloat("PlayerZ"));
        Assert.Equal(10, g.Store.GetInt("Score"));
        Assert.Equal(65f, g.Store.GetFloat("PlayerHealth"));
    }

    [Fact]
    public void Continuing_restores_position_score_and_health_and_starts_again_at_wave_one()
    {
        using var g = new GameWorld().WithSavedGame(score: 120, x: 2f, y: 5f, z: 9f, health: 40f);
        g.Open("MainMenu");
        MenuLoadingScreen(g).LoadSavedGame();
        g.Step(); // the load replaces the menu at the end of this frame
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        g.Step(2);

        Assert.Equal("Score: 120", g.ScoreText);
        // The player is a falling body from there on: two frames of gravity have begun to show.
        var at = g.Player.Transform.Position;
        Assert.Equal((2f, 9f), (at.X, at.Z));
        Assert.InRange(at.Y, 4.95f, 5f);
        Assert.Equal(40f, g.PlayerHealth.CurrrentHealth);
        // Three enemies is the size of the first wave: score and health come back from the save,
        // but progress through the waves does not.
        Assert.Equal(3, g.Enemies().Count);
        Assert.Equal(3, g.Spawner.CurrentWaveEnemyCount);
    }

    [Fact]
    public void The_first_run_has_no_saved_game_and_a_fresh_level()
    {
        using var g = new GameWorld().Open("MainMenu");
        // With an empty store the call only logs its warning; the step after it gives a wrongly
        // requested scene change the chance to show.
        MenuLoadingScreen(g).LoadSavedGame();
        g.Step();
        Assert.Equal(["No saved game found!"], g.Log.Texts(LogLevel.Warning));
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);

        g.World.Scenes.LoadScene("Level");
        g.Step(2);
        Assert.Equal("Score: 0", g.ScoreText);
        Assert.Equal(100f, g.PlayerHealth.CurrrentHealth);
        Assert.Equal(Ridgeline.Content.Scenes.LevelScene.PlayerStart.X, g.Player.Transform.Position.X);
    }

    /// <summary>
    /// The flag must be exactly 1, so 2 is refused just as 0 is. A null scene leaves SavedScene
    /// unset, and -1 gives the same warning as a missing key.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "No saved game found!")]
    [InlineData(2, 1, "No saved game found!")]
    [InlineData(1, null, "No saved scene found!")]
    [InlineData(1, -1, "No saved scene found!")]
    public void Continue_needs_the_flag_at_one_and_a_scene(int flag, int? scene, string warning)
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Store.SetInt("HasSavedGame", flag);
        if (scene is int s)
            g.Store.SetInt("SavedScene", s);
        MenuLoadingScreen(g).LoadSavedGame();
        g.Step(2);
        Assert.Equal([warning], g.Log.Texts(LogLevel.Warning));
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_new_game_deletes_exactly_the_seven_saved_game_keys_and_keeps_the_settings()
    {
        using var g = new GameWorld().Open("MainMenu");
        foreach (var key in SavedGameKeys)
            g.Store.SetInt(key, 1);
        // These four are not part of a save. They would be lost if a new game emptied the whole
        // store instead of deleting key by key.
        g.Store.SetInt("QualityLevel", 3);
        g.Store.SetFloat("TouchSensitivity", 70f);
        g.Store.SetFloat("AimSensitivity", 20f);
        g.Store.SetInt("SomethingElse", 5);
        g.Store.Flush();

        var screen = MenuLoadingScreen(g);
        screen.PlayNewGame(1);

        // Checked before any step: the keys are gone and the panel is up as soon as PlayNewGame
        // returns, while the level itself arrives in the steps below.
        Assert.All(SavedGameKeys, key => Assert.False(g.Store.HasKey(key), key));
        Assert.Equal(3, g.Store.GetInt("QualityLevel"));
        Assert.Equal(70f, g.Store.GetFloat("TouchSensitivity"));
        Assert.Equal(20f, g.Store.GetFloat("AimSensitivity"));
        Assert.Equal(5, g.Store.GetInt("SomethingElse"));
        Assert.True(screen.Loadingscreen!.ActiveSelf);
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 0", g.ScoreText);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void Without_a_saved_y_the_player_stands_on_the_ground_and_with_one_at_the_saved_height(bool withY, float aboveGround)
    {
        // This first world only supplies the start position and the terrain height beneath it. The
        // second world saves the same x and z, so that height holds there too: without a y the
        // player is expected at ground, with one at ground + 2.
        using var probe = new GameWorld().Open("Level");
        var start = probe.Player.Transform.Position;
        var ground = probe.World.FindFirstObjectByType<Ridgeline.Engine.Rendering.Terrain>()!.Data!.HeightAt(start.X, start.Z);
        // Walkable ground on this island is all above the water line, and so above y = 0: a save with
        // no y would put the player inside the hill, so the ground holds them instead.
        Assert.True(ground > 0f);

        using var g = new GameWorld();
        g.Store.SetFloat("PlayerX", start.X);
        if (withY)
            g.Store.SetFloat("PlayerY", ground + aboveGround);
        g.Store.SetFloat("PlayerZ", start.Z);
        g.Open("Level").Step();
        // One step after opening, the restored position is still exact; the test of continuing
        // runs longer and has to allow for the fall.
        Assert.Equal(new Vector3(start.X, ground + aboveGround, start.Z), g.Player.Transform.Position);
        Assert.Empty(g.Log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_damaged_coordinate_is_reported_and_the_player_stays_where_the_level_placed_them(float bad)
    {
        using var g = new GameWorld();
        g.Store.SetFloat("PlayerX", 1f);
        g.Store.SetFloat("PlayerY", bad);
        g.Store.SetFloat("PlayerZ", 1f);
        g.Store.SetInt("Score", 50);
        g.Open("Level");
        // Read before the first step, so a restore made during that step would show up as a
        // difference.
        var placed = g.Player.Transform.Position;
        g.Step();
        Assert.Equal(placed, g.Player.Transform.Position);
        Assert.Single(g.Log.Texts(LogLevel.Warning));
        Assert.Equal("Score: 50", g.ScoreText); // the rest of the save still applies
    }

    [Fact]
    public void Without_player_x_the_level_restores_nothing()
    {
        // PlayerX decides whether there is anything to restore: the score of 500 and health of 5
        // are ignored without it, and the level starts at 0 and 100.
        using var g = new GameWorld();
        g.Store.SetInt("Score", 500);
        g.Store.SetFloat("PlayerHealth", 5f);
        g.Open("Level").Step();
        Assert.Equal("Score: 0", g.ScoreText);
        Assert.Equal(100f, g.PlayerHealth.CurrrentHealth);
    }

    [Fact]
    public void A_restart_restores_the_same_save_again()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        GameWorld.Kill(g.Enemies()[0]);
        g.Spawner.SaveGame();
        g.Step();
        // The first round restarts from the menu that SaveGame returned to, the second from the
        // level. The second would fail if restoring used up the save.
        for (var round = 0; round < 2; round++)
        {
            g.World.CreateObject("Menu").AddComponent<MainMenu>().RestartPlayMode();
            g.Step(2);
            Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
            Assert.Equal("Score: 10", g.ScoreText);
        }
    }
}
