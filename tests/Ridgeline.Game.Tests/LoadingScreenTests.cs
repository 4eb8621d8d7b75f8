/*
 * Follows the loading screen from a request to the opened level, and checks that bad saved scene
 * numbers are refused. GatedLoad holds the level's worker at semaphores, so the test thread
 * decides when progress moves and can inspect the bar in between. The other tests use a full
 * GameWorld and simply step it.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

public class LoadingScreenTests
{
    /// <summary>A menu with a loading screen and a level whose data is read on a worker, one gated step at a time.</summary>
    private sealed class GatedLoad : IDisposable
    {
        public readonly BareWorld W = new();
        /// <summary>
        /// Go carries permits from the test to the worker, and Reported carries the answers back.
        /// </summary>
        public readonly SemaphoreSlim Go = new(0);
        public readonly SemaphoreSlim Reported = new(0);
        public LoadingScreen Screen = null!;

        public GatedLoad()
        {
            // Screen is assigned when the menu scene is built, which happens during W.Open below.
            W.AddScene("MainMenu", world => Screen = MenuLoadingPanel.Create(world, world.CreateObject("Canvas").Transform));
            W.AddScene("Level", world => world.CreateObject("LevelMarker"), report =>
            {
                foreach (var fraction in new[] { 0f, 0.5f, 1f })
                {
                    Go.Wait();
                    report(fraction);
                    Reported.Release();
                }
                // A fourth wait keeps the read unfinished after fraction 1 has been reported, so
                // the test can look at a full bar while the menu is still active.
                Go.Wait();
                return null;
            });
            // The reader blocks on Go. Run on the test's own thread, it would wait for a permit
            // that thread could no longer give.
            W.World.Scenes.PrepareOnWorkerThread = true;
            W.Open("MainMenu");
        }

        /// <summary>Lets the worker report its next fraction and waits until it has.</summary>
        public void Advance()
        {
            Go.Release();
            Assert.True(Reported.Wait(TimeSpan.FromSeconds(10)), "the worker reported");
        }

        public void Dispose()
        {
            // Four permits cover all four waits, so a worker stopped at any of them can run to its
            // end, whichever step the test reached.
            Go.Release(4);
            W.Dispose();
        }
    }

    [Fact]
    public void The_bar_shows_the_reading_progress_over_point_nine_and_is_full_once_the_data_is_read()
    {
        using var g = new GatedLoad();
        g.Screen.PlayNewGame(1);
        Assert.True(g.Screen.Loadingscreen!.ActiveSelf);
        Assert.Equal(0f, g.Screen.LoadingBar!.Value);   // progress 0

        g.Advance();
        g.W.Step();
        Assert.Equal(0f, g.Screen.LoadingBar.Value);

        g.Advance();                                    // progress 0.45
        g.W.Step();
        // A fraction of 0.5 counts as progress 0.5 * 0.9 = 0.45, and the bar shows 0.45 / 0.9 =
        // 0.5.
        Assert.Equal(0.5f, g.Screen.LoadingBar.Value, 4);
        Assert.Equal(0.5f, g.Screen.TargetValue, 4);

        g.Advance();                                    // progress 0.9, still reading
        g.W.Step();
        Assert.Equal(1f, g.Screen.LoadingBar.Value);
        Assert.Equal("MainMenu", g.W.World.Scenes.ActiveScene.Name);

        g.Go.Release();
        // The moment the worker finishes is not known, so the world is stepped repeatedly until
        // the level is active or ten seconds pass.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            g.W.Step();
            return g.W.World.Scenes.ActiveScene.Name == "Level";
        }, TimeSpan.FromSeconds(10)));
        Assert.NotNull(g.W.World.Find("LevelMarker"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void A_saved_scene_that_is_not_a_scene_of_the_game_is_reported_and_nothing_loads(int savedScene)
    {
        using var g = new GameWorld();
        g.Store.SetInt("HasSavedGame", 1);
        // Written before the menu opens, so the value is in the store when the screen asks for it.
        g.Store.SetInt("SavedScene", savedScene);
        g.Open("MainMenu");
        var screen = g.World.FindFirstObjectByType<LoadingScreen>()!;

        screen.LoadSavedGame();
        g.Step(3);

        Assert.Contains($"Saved scene {savedScene} is not a scene of this game; nothing loaded.", g.Log.Texts(LogLevel.Warning));
        Assert.False(screen.Loadingscreen!.ActiveSelf); // no panel left up for a load that never comes
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        Assert.Empty(g.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Each_press_starts_another_load_and_the_level_opens_once_per_load()
    {
        using var g = new GameWorld().Open("MainMenu");
        var screen = g.World.FindFirstObjectByType<LoadingScreen>()!;
        screen.PlayNewGame(1);
        // The second request comes before the world has been stepped, while the first is still
        // pending.
        screen.PlayNewGame(1);
        g.Step(4);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Empty(g.Log.Texts(LogLevel.Error));
    }
}
