using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>The menu's loading panel: a dimmed screen with the "Loading" text and a progress bar.</summary>
public static class MenuLoadingPanel
{
    /// <summary>Where the bar sits, in reference pixels.</summary>
    public static readonly Vector2 BarPosition = new(440f, 380f);

    /// <summary>The bar's size.</summary>
    public static readonly Vector2 BarSize = new(400f, 12f);

    /// <summary>Makes the hidden panel under a parent and a <see cref="LoadingScreen"/> that drives it.</summary>
    public static LoadingScreen Create(World world, Transform parent)
    {
        var root = world.CreateObject("LoadingScreen", parent);
        var screen = root.AddComponent<LoadingScreen>();

        // A sibling, not a child: the ad-gated continue switches the loading screen's own object off
        // once the load has begun, and the panel must stay up until the level replaces the menu.
        var panel = world.CreateObject("LoadingPanel", parent);
        // The panel takes the pointer, so the menu's buttons cannot be pressed again during the load.
        var backdrop = Widgets.Panel(panel.Transform, "Backdrop", Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.05f, 0.93f), sortOrder: 40, blocksPointer: true);
        backdrop.Stretch();
        var text = Widgets.Label(panel.Transform, "LoadingText", "Loading.", new Vector2(640f, 326f), 30f, Color.White, alignment: 0.5f, sortOrder: 41);
        var bar = Widgets.Slider(panel.Transform, "LoadingBar", BarPosition, BarSize, sortOrder: 41);
        bar.Interactable = false;
        bar.ShowHandle = false;

        screen.Loadingscreen = panel;
        screen.LoadingBar = bar;
        screen.loadingText = text;
        panel.SetActive(false);
        return screen;
    }
}
