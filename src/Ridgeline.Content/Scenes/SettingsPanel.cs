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
    /// <inheritdoc />
    protected override void Update()
    {
        var ui = UiSystem.Of(World);
        if (ui.Expanded == null && !ui.CancelConsumed && Input.Of(World).GetButtonDown("Cancel"))
            SceneObject.SetActive(false);
    }
}
