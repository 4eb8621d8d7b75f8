using System.Numerics;
using Ridgeline.Engine.Input;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests;

public class MainMenuTests
{
    private static Button ButtonOf(GameWorld g, string caption) => g.World.Find(caption)!.GetComponent<Button>()!;

    [Fact]
    public void New_game_from_the_menu_shows_the_loading_panel_and_opens_a_fresh_level()
    {
        using var g = new GameWorld().WithSavedGame(score: 70);
        g.Open("MainMenu");
        ButtonOf(g, "New Game").Click();
        Assert.True(g.World.Find("LoadingPanel")!.ActiveSelf);
        Assert.False(g.Store.HasKey("PlayerX"));
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 0", g.ScoreText);
    }

    [Fact]
    public void Continue_is_offered_only_when_there_is_a_saved_game()
    {
        using (var first = new GameWorld().Open("MainMenu"))
        {
            var dimmed = ButtonOf(first, "Continue");
            Assert.True(dimmed.Dimmed);
            dimmed.Click();
            first.Step(3);
            Assert.Equal("MainMenu", first.World.Scenes.ActiveScene.Name);
            Assert.Contains("No saved game found!", first.Log.Texts(Ridgeline.Engine.Core.LogLevel.Warning));
        }

        using var g = new GameWorld().WithSavedGame(score: 70);
        g.Open("MainMenu");
        var button = ButtonOf(g, "Continue");
        Assert.False(button.Dimmed);
        button.Click();
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 70", g.ScoreText);
    }

    [Fact]
    public void The_loading_task_fills_the_bar_from_the_progress_and_animates_the_text()
    {
        using var g = new GameWorld().Open("MainMenu");
        var screen = g.World.FindFirstObjectByType<LoadingScreen>()!;
        screen.PlayNewGame(1);
        // Prepared inline: the data is read at once, so the first step already shows a full bar.
        Assert.Equal(1f, screen.TargetValue);
        Assert.Equal(1f, screen.LoadingBar!.Value);
        Assert.StartsWith("Loading.", screen.loadingText!.Text);
        Assert.InRange(screen.loadingText.Text.Length, 8, 10);
    }

    [Theory]
    [InlineData(30, "Loading.")]     // 0.5 s
    [InlineData(72, "Loading..")]    // 1.2 s
    [InlineData(174, "Loading...")]  // 2.9 s
    [InlineData(180, "Loading.")]    // 3.0 s: the cycle starts again
    [InlineData(3864, "Loading..")]  // 64.4 s
    public void The_loading_text_follows_the_application_clock_in_a_three_second_cycle(int frames, string expected)
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step(frames);
        var screen = g.World.FindFirstObjectByType<LoadingScreen>()!;
        screen.PlayNewGame(1);
        Assert.Equal(expected, screen.loadingText!.Text);
    }

    [Fact]
    public void A_mouse_click_on_new_game_starts_the_level()
    {
        using var g = new GameWorld().Open("MainMenu");
        var script = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input.Of(g.World).Backend = script;
        var centre = Ridgeline.Content.Scenes.MenuScene.ButtonSize / 2f + new Vector2(Ridgeline.Content.Scenes.MenuScene.ButtonLeft, Ridgeline.Content.Scenes.MenuScene.FirstButtonTop);
        script.SetMousePosition(centre);
        g.Step();
        script.SetMouseButton(0, true);
        g.Step();
        script.SetMouseButton(0, false);
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
    }
}
