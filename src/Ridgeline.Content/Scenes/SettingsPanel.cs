using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The widgets of the settings panel, for the scene that binds them.</summary>
public sealed record SettingsWidgets(SceneObject Panel, Dropdown Quality, Slider TouchSensitivity, Slider AimSensitivity, Button Back);

/// <summary>
/// The settings panel: the graphics quality dropdown and the home of the look and aim sensitivity
/// sliders (1 to 100). Hidden until opened.
/// </summary>
public static class SettingsPanel
{
    /// <summary>The panel's rectangle in reference pixels.</summary>
    public static readonly Vector2 PanelPosition = new(560f, 150f);

    /// <summary>The panel's size.</summary>
    public static readonly Vector2 PanelSize = new(560f, 430f);

    /// <summary>Builds the hidden panel under a parent.</summary>
    public static SettingsWidgets Create(World world, Transform parent)
    {
        var root = world.CreateObject("SettingsPanel", parent);
        var frame = Widgets.Panel(root.Transform, "Frame", PanelPosition, PanelSize, new Color(0.04f, 0.06f, 0.09f, 0.9f), sortOrder: 5, blocksPointer: true);
        var ui = frame.Transform;
        var left = 40f;
        Widgets.Label(ui, "Title", "Settings", new Vector2(left, 24f), 40f, Color.White, sortOrder: 6);

        Widgets.Label(ui, "QualityLabel", "Graphics quality", new Vector2(left, 104f), 24f, new Color(0.85f, 0.9f, 0.95f), sortOrder: 6);
        var quality = Widgets.Dropdown(ui, "QualityDropdown", new Vector2(280f, 94f), new Vector2(240f, 48f), world.Device.QualityLevelNames, sortOrder: 8);

        Widgets.Label(ui, "TouchLabel", "Look sensitivity", new Vector2(left, 184f), 24f, new Color(0.85f, 0.9f, 0.95f), sortOrder: 6);
        var touch = Widgets.Slider(ui, "TouchSensitivitySlider", new Vector2(280f, 190f), new Vector2(200f, 16f), 1f, 100f, sortOrder: 6);
        ValueText(ui, "TouchValue", touch, new Vector2(524f, 183f));

        Widgets.Label(ui, "AimLabel", "Aim sensitivity", new Vector2(left, 254f), 24f, new Color(0.85f, 0.9f, 0.95f), sortOrder: 6);
        var aim = Widgets.Slider(ui, "AimSensitivitySlider", new Vector2(280f, 260f), new Vector2(200f, 16f), 1f, 100f, sortOrder: 6);
        ValueText(ui, "AimValue", aim, new Vector2(524f, 253f));

        var back = Widgets.Button(ui, "Back", new Vector2(left, 340f), new Vector2(200f, 56f), 26f);
        back.SortOrder = 6;
        back.Clicked += () => root.SetActive(false);
        root.AddComponent<CloseOnCancel>();
        root.AddComponent<PanelFocus>().First = quality;
        root.SetActive(false);
        return new SettingsWidgets(root, quality, touch, aim, back);
    }

    /// <summary>Caption of the level's button that opens the panel.</summary>
    public const string OpenCaption = "Settings";

    /// <summary>A button left of the level's save button that opens the panel (the cursor is freed with Escape).</summary>
    public static Button AddOpenButton(Transform parent, SettingsWidgets settings)
    {
        var open = Widgets.Button(parent, OpenCaption, new Vector2(AdsSetup.SaveButtonPosition.X - 156f, AdsSetup.SaveButtonPosition.Y), new Vector2(140f, AdsSetup.SaveButtonSize.Y), 24f);
        open.Clicked += () => settings.Panel.SetActive(true);
        return open;
    }

    private static void ValueText(Transform parent, string name, Slider slider, Vector2 position)
    {
        var label = Widgets.Label(parent, name, "", position, 24f, Color.White, alignment: 1f, sortOrder: 6);
        var text = label.SceneObject.AddComponent<SliderValueText>();
        text.slider = slider;
        text.label = label;
    }
}
