using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Hints;

namespace Ridgeline.Content.Scenes;

/// <summary>The level's first-run help: the controls panel below the middle and the one-line hint under it.</summary>
public static class HintsPanel
{
    /// <summary>
    /// The controls panel's top-left corner, in reference pixels: below the crosshair and the wave's
    /// banner, between the touch stick and the touch buttons.
    /// </summary>
    public static readonly Vector2 PanelPosition = new(300f, 420f);

    /// <summary>The controls panel's size.</summary>
    public static readonly Vector2 PanelSize = new(680f, 176f);

    /// <summary>
    /// Whether levels built from now on leave the controls panel out (headless and scripted runs,
    /// whose input is no player's answer to it): it is then neither shown nor counted as seen.
    /// </summary>
    public static bool SkipControls { get; set; }

    /// <summary>Builds both, hidden until the hints decide, under a parent.</summary>
    public static FirstRunHints Create(Ridgeline.Engine.Core.World world, Transform parent)
    {
        var root = world.CreateObject("FirstRunHints", parent);
        var hints = root.AddComponent<FirstRunHints>();
        hints.skipControlsPanel = SkipControls;
        var panel = Widgets.Panel(root.Transform, "ControlsHint", PanelPosition, PanelSize, new Color(0.03f, 0.05f, 0.08f, 0.82f), sortOrder: 20);
        Widgets.Label(panel.Transform, "Heading", "Controls", new Vector2(PanelSize.X / 2f, 10f), 24f, new Color(0.55f, 0.85f, 1f), alignment: 0.5f, sortOrder: 21);
        hints.controlsText = Widgets.Label(panel.Transform, "Lines", "", new Vector2(PanelSize.X / 2f, 42f), 21f, Color.White, alignment: 0.5f, sortOrder: 21);
        hints.dismissLabel = Widgets.Label(panel.Transform, "Dismiss", "Press any key to play", new Vector2(PanelSize.X / 2f, PanelSize.Y - 28f), 16f, new Color(0.8f, 0.85f, 0.9f, 0.8f), alignment: 0.5f, sortOrder: 21);
        hints.controlsPanel = panel.SceneObject;
        hints.lineLabel = Widgets.Label(root.Transform, "HintLine", "", new Vector2(ReferenceScreen.Width / 2f, 600f), 26f, Color.White, alignment: 0.5f, sortOrder: 20);
        panel.SceneObject.SetActive(false);
        return hints;
    }
}
