using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The widgets of the display page, for the page that binds them.</summary>
public sealed record DisplayWidgets(SceneObject Panel, Button WindowMode, Dropdown Resolution, Button VSync, Button FrameCap, Label Refusal, Button Back)
{
    /// <summary>The markers' colour palette: each press steps to the next.</summary>
    public Button? Palette { get; init; }
}

/// <summary>
/// The display page, opened from the settings page in its place: window mode, resolution,
/// vertical sync, the frame cap and the markers' colour palette. Back (or Cancel) returns to the settings page.
/// </summary>
public static class DisplayPanel
{
    /// <summary>The rows' captions, top to bottom.</summary>
    // The resolution's list opens downward from the first row, so that every entry stays on screen.
    public static readonly string[] RowCaptions = ["Resolution", "Window mode", "V-Sync", "Frame cap", "Marker colours"];

    /// <summary>Caption of the settings page's button that opens the page.</summary>
    public const string OpenCaption = "Display";

    // Its own spacing: the settings page packs its rows closer than these buttons are tall.
    private const float RowSpacing = 48f;

    private const float ControlLeft = 260f;
    private const float ControlWidth = 280f;

    /// <summary>The centre of a row's control, in reference pixels.</summary>
    public static Vector2 ControlCentre(string caption) =>
        SettingsPanel.PanelPosition + new Vector2(ControlLeft + ControlWidth / 2f, SettingsPanel.FirstRowTop + Array.IndexOf(RowCaptions, caption) * RowSpacing + 19f);

    /// <summary>The centre of the settings page's button that opens this page.</summary>
    public static Vector2 OpenButtonCentre => SettingsPanel.PanelPosition + new Vector2(OpenButtonLeft + OpenButtonWidth / 2f, SettingsPanel.PanelSize.Y - 64f + 24f);

    /// <summary>Where the pages' opening buttons start along the settings page's bottom, right of Back.</summary>
    public const float OpenButtonLeft = 256f;

    /// <summary>The width of each.</summary>
    public const float OpenButtonWidth = 150f;

    /// <summary>Builds the hidden page and its opening button on the settings page.</summary>
    public static DisplayWidgets Create(World world, Transform parent, SettingsWidgets settings, int sortBase)
    {
        var (root, ui) = SettingsSubPage.Frame(world, parent, "DisplayPanel", "Display", sortBase);
        const float left = SettingsSubPage.Left;
        for (var i = 0; i < RowCaptions.Length; i++)
            Widgets.Label(ui, RowCaptions[i].Replace(" ", "").Replace("-", "") + "Label", RowCaptions[i], new Vector2(left, Top(i) + 8f), 20f, new Color(0.85f, 0.9f, 0.95f), sortOrder: sortBase + 1);

        Button Row(int i, string name)
        {
            var button = Widgets.Button(ui, name, new Vector2(ControlLeft, Top(i)), new Vector2(ControlWidth, 38f), 20f);
            button.SortOrder = sortBase + 1;
            return button;
        }
        var resolution = Widgets.Dropdown(ui, "ResolutionDropdown", new Vector2(ControlLeft, Top(0) + 2f), new Vector2(ControlWidth, 34f), [], sortOrder: sortBase + 3);
        resolution.FontSize = 20f;
        var mode = Row(1, "WindowModeToggle");
        var vsync = Row(2, "VSyncToggle");
        var cap = Row(3, "FrameCapToggle");
        var palette = Row(4, "PaletteToggle");
        var refusal = Widgets.Label(ui, "DisplayRefusal", "", new Vector2(left, Top(5) + 8f), 20f, new Color(1f, 0.75f, 0.4f), sortOrder: sortBase + 1);

        var back = SettingsSubPage.Back(root, ui, settings, sortBase, resolution);
        var widgets = new DisplayWidgets(root, mode, resolution, vsync, cap, refusal, back) { Palette = palette };
        root.AddComponent<DisplayPage>().widgets = widgets;
        root.SetActive(false);

        SettingsSubPage.OpenButton(root, settings, OpenCaption, OpenButtonLeft);
        return widgets;
    }

    private static float Top(int row) => SettingsPanel.FirstRowTop + row * RowSpacing;
}
