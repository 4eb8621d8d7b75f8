using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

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
