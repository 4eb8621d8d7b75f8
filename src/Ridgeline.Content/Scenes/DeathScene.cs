using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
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
        root.AddComponent<FreeCursor>();
        UiSystem.Of(world).NavigationEnabled = true;
        var ui = root.Transform;
        Widgets.Panel(ui, "Backdrop", Vector2.Zero, new Vector2(1280f, 720f), new Color(0.16f, 0.03f, 0.03f, 1f));
        Widgets.Panel(ui, "Band", new Vector2(0f, 220f), new Vector2(1280f, 150f), new Color(0f, 0f, 0f, 0.35f));
        Widgets.Label(ui, "Title", "YOU DIED", new Vector2(640f, 235f), 96f, new Color(0.92f, 0.22f, 0.18f), alignment: 0.5f);
        Widgets.Label(ui, "Hint", "The ridge has fallen.", new Vector2(640f, 345f), 26f, new Color(0.9f, 0.85f, 0.82f, 0.85f), alignment: 0.5f);

        var button = Widgets.Button(ui, "Main Menu", MenuButtonPosition, MenuButtonSize);
        button.Clicked += () => world.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
