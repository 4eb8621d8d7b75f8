using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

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
    public const float RowSpacing = 48f;

    /// <summary>The rows' captions, top to bottom.</summary>
    public static readonly string[] RowCaptions =
    [
        "Graphics quality", "Look sensitivity", "Aim sensitivity", "Field of view", "Invert vertical look",
        "Master volume", "Effects volume", "Camera shake and recoil", "Show frame rate", "Controls",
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
            var button = Widgets.Button(ui, name, new Vector2(ControlLeft, RowTop()), new Vector2(ControlWidth + 60f, 38f), 20f);
            button.SortOrder = sortBase + 1;
            row++;
            return button;
        }

        Caption();
        var quality = Widgets.Dropdown(ui, "QualityDropdown", new Vector2(ControlLeft, RowTop() - 4f), new Vector2(ControlWidth + 60f, 44f), world.Device.QualityLevelNames, sortOrder: sortBase + 3);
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
        return widgets;
    }

    private static void ValueText(Transform parent, string name, Slider slider, Vector2 position)
    {
        var label = Widgets.Label(parent, name, "", position, 24f, Color.White, alignment: 1f, sortOrder: 6);
        var text = label.SceneObject.AddComponent<SliderValueText>();
        text.slider = slider;
        text.label = label;
    }
}

/// <summary>
/// Loads and keeps the look and aim sensitivities of the settings sliders outside the level, the
/// way the player controller does inside it: 50 when never set, 1 to 100 from a slider, written on
/// every change and made durable when the panel closes or the game quits.
/// </summary>
public sealed class SensitivitySettings : Behaviour
{
    /// <summary>The look sensitivity slider.</summary>
    public Slider? touchSensitivitySlider;

    /// <summary>The aim sensitivity slider.</summary>
    public Slider? aimSensitivitySlider;

    /// <summary>Takes the panel's two sensitivity sliders.</summary>
    public void Bind(SettingsWidgets widgets)
    {
        touchSensitivitySlider = widgets.TouchSensitivity;
        aimSensitivitySlider = widgets.AimSensitivity;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Bind(touchSensitivitySlider, "TouchSensitivity", UpdateTouchSensitivity);
        Bind(aimSensitivitySlider, "AimSensitivity", UpdateAimSensitivity);
    }

    private void Bind(Slider? slider, string key, Action<float> handler)
    {
        if (slider == null)
            return;
        slider.ValueChanged += handler;
        slider.MinValue = 1f;
        slider.MaxValue = 100f;
        slider.Value = World.Store.GetFloat(key, 50f);
    }

    /// <summary>Keeps a new look sensitivity.</summary>
    public void UpdateTouchSensitivity(float value) => World.Store.SetFloat("TouchSensitivity", Clamp(value));

    /// <summary>Keeps a new aim sensitivity.</summary>
    public void UpdateAimSensitivity(float value) => World.Store.SetFloat("AimSensitivity", Clamp(value));

    private static float Clamp(float value) => value < 1f ? 1f : MathF.Min(value, 100f);

    /// <inheritdoc />
    protected override void OnDisable() => World.Store.Flush();

    /// <inheritdoc />
    protected override void OnApplicationQuit() => World.Store.Flush();
}

/// <summary>Shows a slider's value as a whole number beside it, rebuilt only when the number changes.</summary>
public sealed class SliderValueText : Behaviour
{
    /// <summary>It follows its slider on a page over a paused game too.</summary>
    public SliderValueText() => RunWhilePaused = true;

    /// <summary>The slider shown.</summary>
    public Slider? slider;

    /// <summary>Where its value is written.</summary>
    public Label? label;

    private int _shown = int.MinValue;

    /// <inheritdoc />
    protected override void Update()
    {
        if (slider == null || label == null)
            return;
        var value = (int)MathF.Round(slider.Value);
        if (value == _shown)
            return;
        _shown = value;
        label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Keyboard and gamepad focus for a panel that opens over a menu: the panel's first widget takes it
/// when the panel opens, and the widget that opened the panel gets it back when it closes, so the
/// player is never left with nothing selected.
/// </summary>
public sealed class PanelFocus : Behaviour
{
    /// <summary>The widget that takes focus when the panel opens.</summary>
    public UiElement? First;

    /// <summary>The widget focus goes back to when the panel closes.</summary>
    public UiElement? ReturnTo;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (First != null)
            UiSystem.Of(World).Select(First);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (ReturnTo != null && !ReturnTo.IsDestroyed)
            UiSystem.Of(World).Select(ReturnTo);
    }
}

/// <summary>Closes its panel when Cancel (Escape, gamepad B) is pressed and no list is open on it.</summary>
public sealed class CloseOnCancel : Behaviour
{
    /// <summary>A page over a paused game still closes.</summary>
    public CloseOnCancel() => RunWhilePaused = true;

    /// <inheritdoc />
    protected override void Update()
    {
        var ui = UiSystem.Of(World);
        if (ui.Expanded == null && !ui.CancelConsumed && Input.Of(World).GetButtonDown("Cancel"))
            SceneObject.SetActive(false);
    }
}
