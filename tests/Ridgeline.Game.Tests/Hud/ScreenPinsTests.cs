using System.Numerics;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Pause;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>Screens laid out on the 16:9 reference keep to the real screen's edges at any aspect.</summary>
public class ScreenPinsTests
{
    [Theory]
    [InlineData(1280f, 720f, 0f, 0f, 1280f, 720f)]
    [InlineData(1920f, 1080f, 0f, 0f, 1280f, 720f)]
    [InlineData(800f, 600f, 0f, -120f, 1280f, 960f)]        // squarer: taller, centred
    [InlineData(2560f, 1080f, -213.333f, 0f, 1706.667f, 720f)] // wider
    [InlineData(0f, 0f, 0f, 0f, 1280f, 720f)]               // no screen yet: the reference
    public void The_visible_part_of_the_reference_plane_follows_the_aspect(float w, float h, float x, float y, float vw, float vh)
    {
        var v = ReferenceScreen.Visible(new Vector2(w, h));
        Assert.Equal(x, v.Min.X, 2);
        Assert.Equal(y, v.Min.Y, 2);
        Assert.Equal(vw, v.Size.X, 2);
        Assert.Equal(vh, v.Size.Y, 2);
    }

    [Theory]
    [InlineData(24f, 16f, 100f, 20f, 24f, -104f, 100f, 20f)]      // top left: to the top
    [InlineData(1116f, 16f, 140f, 52f, 1116f, -104f, 140f, 52f)]  // top right
    [InlineData(600f, 330f, 80f, 60f, 600f, 330f, 80f, 60f)]      // the middle stays
    [InlineData(24f, 640f, 120f, 60f, 24f, 760f, 120f, 60f)]      // bottom: to the bottom
    [InlineData(0f, 0f, 1280f, 720f, 0f, -120f, 1280f, 960f)]     // the whole screen: stretched over it
    [InlineData(0f, 0f, 520f, 720f, 0f, -120f, 520f, 960f)]       // a side shade: stretched down
    public void A_rectangle_keeps_to_its_part_of_a_squarer_screen(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var placed = ScreenPins.Place(new UiRect(new Vector2(x, y), new Vector2(w, h)), ReferenceScreen.Visible(new Vector2(800f, 600f)));
        Assert.Equal(new UiRect(new Vector2(ex, ey), new Vector2(ew, eh)), placed);
    }

    private static GameWorld Level(Vector2 screen, out ScriptedInputBackend keys)
    {
        var g = new GameWorld();
        keys = new ScriptedInputBackend().SetScreenSize(screen);
        EngineInput.Of(g.World).Backend = keys;
        g.Open("Level");
        g.Step();
        return g;
    }

    private static UiRect RectOf(GameWorld g, string name) => g.World.Find(name)!.GetComponent<UiElement>()!.Rect;

    private static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(800f, 600f)]
    public void The_level_keeps_its_corners_and_dims_the_whole_screen_at_every_size(float w, float h)
    {
        using var g = Level(new Vector2(w, h), out var keys);
        var v = ReferenceScreen.Visible(new Vector2(w, h));
        // The score and health top left, the save button top right, as far in from the edges as on 16:9.
        Assert.Equal(v.Min + new Vector2(24f, 16f), RectOf(g, "ScoreText").Min);
        Assert.Equal(v.Min.Y + LevelHud.HealthBarPosition.Y, RectOf(g, "HealthBar").Min.Y, 3);
        var save = RectOf(g, AdsSetup.SaveCaption);
        Assert.Equal(v.Max.X - (ReferenceScreen.Width - AdsSetup.SaveButtonPosition.X - AdsSetup.SaveButtonSize.X), save.Max.X, 3);
        Assert.Equal(v.Min.Y + AdsSetup.SaveButtonPosition.Y, save.Min.Y, 3);
        Assert.Equal(v, RectOf(g, "HitFlash"));
        Assert.False(Overlap(RectOf(g, "HealthBar"), save));

        keys.Press(KeyCode.Escape);
        g.Step();
        keys.Release(KeyCode.Escape);
        Assert.Equal(PauseState.Menu, LevelPause.Current!.State);
        Assert.Equal(v, RectOf(g, "Shade"));
        // The menu's column keeps to the middle, clear of the HUD's corners.
        var resume = RectOf(g, "Resume");
        Assert.Equal(v.Min.X + v.Size.X / 2f, resume.Center.X, 3);
        Assert.False(Overlap(resume, save));
    }
}
