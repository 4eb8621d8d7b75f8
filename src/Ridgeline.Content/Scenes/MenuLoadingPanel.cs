using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The menu's loading panel: a dimmed screen with the "Loading" text and a progress bar.</summary>
public static class MenuLoadingPanel
{
    /// <summary>Makes the hidden panel under a parent and a <see cref="LoadingScreen"/> that drives it.</summary>
    public static LoadingScreen Create(Ridgeline.Engine.Core.World world, Transform parent)
    {
        var root = world.CreateObject("LoadingScreen", parent);
        var screen = root.AddComponent<LoadingScreen>();

        var panel = world.CreateObject("LoadingPanel", root.Transform);
        // The panel takes the pointer, so the menu's buttons cannot be pressed again during the load.
        Widgets.Panel(panel.Transform, "Backdrop", Vector2.Zero, new Vector2(1280f, 720f), new Color(0.02f, 0.03f, 0.05f, 0.75f), sortOrder: 10, blocksPointer: true);
        var text = Widgets.Label(panel.Transform, "LoadingText", "Loading.", new Vector2(640f, 330f), 30f, Color.White, alignment: 0.5f, sortOrder: 11);
        var bar = world.CreateObject("LoadingBar", panel.Transform).AddComponent<Slider>();
        bar.Position = new Vector2(440f, 380f);
        bar.Size = new Vector2(400f, 10f);
        bar.SortOrder = 11;

        screen.Loadingscreen = panel;
        screen.LoadingBar = bar;
        screen.loadingText = text;
        panel.SetActive(false);
        return screen;
    }
}
