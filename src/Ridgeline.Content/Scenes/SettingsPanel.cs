using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>The widgets of the settings panel, for the scene that binds them.</summary>
public sealed record SettingsWidgets(SceneObject Panel, Dropdown Quality, Slider TouchSensitivity, Slider AimSensitivity, Button Back)
{
    /// <summary>Field of view, 60 to 100 degrees.</summary>
    public required Slider FieldOfView { get; init; }

    /// <summary>Invert vertical look: a button showing "On" or "Off".</summary>
    public required Button InvertLook { get; init; }

    /// <summary>Master volume, 0 to 100 %.</summary>
    public required Slider MasterVolume { get; init; }

    /// <summary>Effects volume, 0 to 100 %.</summary>
    public required Slider EffectsVolume { get; init; }

    /// <summary>Camera shake and recoil kick, 0 to 100 %.</summary>
    public required Slider ShakeAndRecoil { get; init; }

    /// <summary>Show the frame rate: "On" or "Off".</summary>
    public required Button ShowFrameRate { get; init; }

    /// <summary>The input mode: "Keyboard and mouse" or "Touch".</summary>
    public required Button InputMode { get; init; }

    /// <summary>The value shown beside each slider, by slider.</summary>
    public required IReadOnlyDictionary<Slider, Label> ValueLabels { get; init; }
}

/// <summary>
/// The settings panel: the graphics quality dropdown, the look and aim sensitivities (1 to 100),
/// field of view, invert look, the volumes, camera shake and recoil, the frame-rate counter and the
/// input mode. Hidden until opened.
/// </summary>
public static class SettingsPanel
{
    /// <summary>The panel's rectangle in reference pixels.</summary>
    public static readonly Vector2 PanelPosition = new(560f, 84f);

    /// <summary>The panel's size.</summary>
    public static readonly Vector2 PanelSize = new(600f, 626f);

    /// <summary>Top of the first row inside the panel.</summary>
    public const float FirstRowTop = 72f;

    /// <summary>Distance between rows.</summary>
    public const float RowSpacing = 34f;

    /// <summary>The rows' captions, top to bottom.</summary>
    public static readonly string[] RowCaptions =
    [
        "Graphics quality", "Look sensitivity", "Aim sensitivity", "Field of view", "Invert vertical look",
        "Master volume", "Effects volume", "Camera shake and recoil", "Show frame rate", "Controls",
        "Aim assist (pad, touch)", "Mouse look scale", "Pad look scale", "Touch look scale",
    ];

    /// <summary>The centre of a row's control (slider, toggle or dropdown), in reference pixels.</summary>
    public static Vector2 ControlCentre(string caption) =>
        PanelPosition + new Vector2(ControlLeft + ControlWidth / 2f, FirstRowTop + Array.IndexOf(RowCaptions, caption) * RowSpacing + 18f);

    private const float ControlLeft = 300f;

    /// <summary>Width of a row's slider.</summary>
    public const float ControlWidth = 200f;

    /// <summary>
    /// Builds the hidden panel under a parent. <paramref name="mobileInput"/>, this scene's on-screen
    /// controls, is shown or hidden when the input mode changes; <paramref name="sortBase"/> lifts
    /// the panel over what it opens above.
    /// </summary>
    public static SettingsWidgets Create(Ridgeline.Engine.Core.World world, Transform parent, SceneObject? mobileInput = null, int sortBase = 5)
    {
        var root = world.CreateObject("SettingsPanel", parent);
        Widgets.PageBackdrop(root.Transform, sortBase - 1);
        var frame = Widgets.Panel(root.Transform, "Frame", PanelPosition, PanelSize, new Color(0.04f, 0.06f, 0.09f, 0.94f), sortOrder: sortBase, blocksPointer: true);
        var ui = frame.Transform;
        var left = 36f;
        Widgets.Label(ui, "Title", "Settings", new Vector2(left, 14f), 36f, Color.White, sortOrder: sortBase + 1);
        var labels = new Dictionary<Slider, Label>();
        var row = 0;

        float RowTop() => FirstRowTop + row * RowSpacing;
        void Caption()
        {
            Widgets.Label(ui, RowCaptions[row].Replace(" ", "") + "Label", RowCaptions[row], new Vector2(left, RowTop() + 6f), 20f, new Color(0.85f, 0.9f, 0.95f), sortOrder: sortBase + 1);
        }
        Slider SliderRow(string name, float min, float max, string? valueName = null)
        {
            Caption();
            var slider = Widgets.Slider(ui, name, new Vector2(ControlLeft, RowTop() + 12f), new Vector2(ControlWidth, 14f), min, max, sortOrder: sortBase + 1);
            var value = Widgets.Label(ui, valueName ?? name + "Value", "", new Vector2(ControlLeft + ControlWidth + 18f, RowTop() + 4f), 22f, Color.White, sortOrder: sortBase + 1);
            if (valueName != null)
            {
                // The sensitivities are kept by their own components; their numbers follow the slider.
                var text = value.SceneObject.AddComponent<SliderValueText>();
                text.slider = slider;
                text.label = value;
            }
            else
            {
                labels[slider] = value;
            }
            row++;
            return slider;
        }
        Button ToggleRow(string name)
        {
            Caption();
            var button = Widgets.Button(ui, name, new Vector2(ControlLeft, RowTop()), new Vector2(ControlWidth + 60f, 30f), 18f);
            button.SortOrder = sortBase + 1;
            row++;
            return button;
        }

        Caption();
        var quality = Widgets.Dropdown(ui, "QualityDropdown", new Vector2(ControlLeft, RowTop() - 2f), new Vector2(ControlWidth + 60f, 34f), world.Device.QualityLevelNames, sortOrder: sortBase + 3);
        row++;
        var touch = SliderRow("TouchSensitivitySlider", 1f, 100f, "TouchValue");
        var aim = SliderRow("AimSensitivitySlider", 1f, 100f, "AimValue");
        var fov = SliderRow("FieldOfViewSlider", Ridgeline.Game.Settings.GamePreferences.MinFieldOfView, Ridgeline.Game.Settings.GamePreferences.MaxFieldOfView);
        var invert = ToggleRow("InvertLookToggle");
        var master = SliderRow("MasterVolumeSlider", 0f, 100f);
        var effects = SliderRow("EffectsVolumeSlider", 0f, 100f);
        var shake = SliderRow("ShakeAndRecoilSlider", 0f, 100f);
        var fps = ToggleRow("ShowFrameRateToggle");
        var mode = ToggleRow("InputModeToggle");
        var assist = root.AddComponent<AssistRows>();
        assist.strength = SliderRow("AimAssistSlider", 0f, 100f, "AimAssistValue");
        assist.mouse = SliderRow("MouseLookScaleSlider", AssistPreferences.MinLookScale * 100f, AssistPreferences.MaxLookScale * 100f, "MouseLookScaleValue");
        assist.pad = SliderRow("PadLookScaleSlider", AssistPreferences.MinLookScale * 100f, AssistPreferences.MaxLookScale * 100f, "PadLookScaleValue");
        assist.touch = SliderRow("TouchLookScaleSlider", AssistPreferences.MinLookScale * 100f, AssistPreferences.MaxLookScale * 100f, "TouchLookScaleValue");

        var back = Widgets.Button(ui, "Back", new Vector2(left, PanelSize.Y - 64f), new Vector2(200f, 48f), 26f);
        back.SortOrder = sortBase + 1;
        back.Clicked += () => root.SetActive(false);
        root.AddComponent<CloseOnCancel>();
        root.AddComponent<PanelFocus>().First = quality;
        var page = root.AddComponent<SettingsPage>();
        page.mobileInput = mobileInput;
        root.SetActive(false);
        var widgets = new SettingsWidgets(root, quality, touch, aim, back)
        {
            FieldOfView = fov,
            InvertLook = invert,
            MasterVolume = master,
            EffectsVolume = effects,
            ShakeAndRecoil = shake,
            ShowFrameRate = fps,
            InputMode = mode,
            ValueLabels = labels,
        };
        page.widgets = widgets;
        DisplayPanel.Create(world, parent, widgets, sortBase);
        AudioPanel.Create(world, parent, widgets, sortBase);
        return widgets;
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
}
