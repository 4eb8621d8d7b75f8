using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Loads and keeps the look and aim sensitivities of the settings sliders in the menu, where there is
/// no player, with the player controller's own keys and limits, so the menu and the level edit the
/// same stored values: 50 when never set, 1 to 100 from a slider, written on every change and made
/// durable when the panel closes or the game quits.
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
        Bind(touchSensitivitySlider, PlayerController.TouchSensitivityKey, UpdateTouchSensitivity);
        Bind(aimSensitivitySlider, PlayerController.AimSensitivityKey, UpdateAimSensitivity);
    }

    private void Bind(Slider? slider, string key, Action<float> handler)
    {
        if (slider == null)
            return;
        slider.ValueChanged += handler;
        slider.MinValue = PlayerController.MinSensitivity;
        slider.MaxValue = PlayerController.MaxSensitivity;
        slider.Value = PlayerController.ReadSensitivity(World.Store, key, Log, this);
    }

    /// <summary>Keeps a new look sensitivity.</summary>
    public void UpdateTouchSensitivity(float value) => World.Store.SetFloat(PlayerController.TouchSensitivityKey, PlayerController.ClampSensitivity(value));

    /// <summary>Keeps a new aim sensitivity.</summary>
    public void UpdateAimSensitivity(float value) => World.Store.SetFloat(PlayerController.AimSensitivityKey, PlayerController.ClampSensitivity(value));

    /// <inheritdoc />
    protected override void OnDisable() => World.Store.Flush();

    /// <inheritdoc />
    protected override void OnApplicationQuit() => World.Store.Flush();
}
