using System.Numerics;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.Scenes;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The scene after the player's death: says so and offers the way back to the main menu.</summary>
public static class DeathScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = "GameOver";

    /// <summary>Where the button back to the menu sits, in reference pixels.</summary>
    public static readonly Vector2 MenuButtonPosition = new(480f, 430f);

    /// <summary>Size of that button.</summary>
    public static readonly Vector2 MenuButtonSize = new(320f, 64f);

    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        var root = world.CreateObject("GameOver");
        var back = world.CreateObject("Backdrop", root.Transform).AddComponent<Panel>();
        back.Position = Vector2.Zero;
        back.Size = new Vector2(1280f, 720f);
        back.Color = new Color(0.16f, 0.03f, 0.03f, 1f);
        back.BlocksPointer = false;
        var band = world.CreateObject("Band", root.Transform).AddComponent<Panel>();
        band.Position = new Vector2(0f, 220f);
        band.Size = new Vector2(1280f, 150f);
        band.Color = new Color(0f, 0f, 0f, 0.35f);
        band.BlocksPointer = false;

        var title = world.CreateObject("Title", root.Transform).AddComponent<Label>();
        title.Text = "YOU DIED";
        title.FontSize = 96f;
        title.Color = new Color(0.92f, 0.22f, 0.18f);
        title.Position = new Vector2(640f, 235f);
        title.Alignment = 0.5f;
        var hint = world.CreateObject("Hint", root.Transform).AddComponent<Label>();
        hint.Text = "The ridge has fallen.";
        hint.FontSize = 26f;
        hint.Color = new Color(0.9f, 0.85f, 0.82f, 0.85f);
        hint.Position = new Vector2(640f, 345f);
        hint.Alignment = 0.5f;

        var button = world.CreateObject("Main Menu", root.Transform).AddComponent<Button>();
        button.Text = "Main Menu";
        button.Position = MenuButtonPosition;
        button.Size = MenuButtonSize;
        button.Clicked += () => world.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
