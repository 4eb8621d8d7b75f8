using System.Globalization;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Binds the settings panel's comfort and display rows to the stored settings: each shows its
/// stored value when the panel is made, and each change is stored and applied at once. Sliders
/// write as they move and make it durable when the panel closes or the game quits, as the
/// sensitivities do; a toggle is durable at once.
/// </summary>
public sealed class SettingsPage : Behaviour
{
    /// <summary>The panel's widgets.</summary>
    public SettingsWidgets? widgets;

    /// <summary>This scene's on-screen controls, shown in touch mode.</summary>
    public SceneObject? mobileInput;

    /// <summary>A page over a paused game still works.</summary>
    public SettingsPage() => RunWhilePaused = true;

    /// <inheritdoc />
    protected override void Start()
    {
        if (widgets == null)
            return;
        var store = World.Store;
        BindSlider(widgets.FieldOfView, GamePreferences.FieldOfView(store), "", v => Keep(GamePreferences.FieldOfViewKey, GamePreferences.ClampFieldOfView(v)));
        BindSlider(widgets.MasterVolume, GamePreferences.MasterVolume(store), " %", v => Keep(GamePreferences.MasterVolumeKey, GamePreferences.ClampPercent(v)));
        BindSlider(widgets.EffectsVolume, GamePreferences.EffectsVolume(store), " %", v => Keep(GamePreferences.EffectsVolumeKey, GamePreferences.ClampPercent(v)));
        BindSlider(widgets.ShakeAndRecoil, GamePreferences.ShakeAndRecoil(store), " %", v => Keep(GamePreferences.ShakeAndRecoilKey, GamePreferences.ClampPercent(v)));

        ShowFlag(widgets.InvertLook, GamePreferences.InvertLook(store));
        widgets.InvertLook.Clicked += () =>
        {
            var on = !GamePreferences.InvertLook(World.Store);
            GamePreferences.SetInvertLook(World, on);
            ShowFlag(widgets.InvertLook, on);
        };
        ShowFlag(widgets.ShowFrameRate, GamePreferences.ShowFrameRate(store));
        widgets.ShowFrameRate.Clicked += () =>
        {
            var on = !GamePreferences.ShowFrameRate(World.Store);
            GamePreferences.SetShowFrameRate(World, on);
            ShowFlag(widgets.ShowFrameRate, on);
        };
        ShowMode(widgets.InputMode, IsTouch());
        widgets.InputMode.Clicked += () =>
        {
            var touch = !IsTouch();
            GamePreferences.SetTouchControls(World, touch, mobileInput);
            ShowMode(widgets.InputMode, touch);
        };
    }

    private bool IsTouch() => GameManager.instace != null ? GameManager.instace.mobileControl : GamePreferences.TouchControls(World.Store) == true;

    private void BindSlider(Slider slider, float value, string unit, Action<float> keep)
    {
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(value);
        slider.ValueChanged += keep;
        if (widgets!.ValueLabels.TryGetValue(slider, out var label))
            TrackValue(slider, label, unit);
    }

    private static void TrackValue(Slider slider, Label label, string unit)
    {
        void Show(float v) => label.Text = v.ToString("0", CultureInfo.InvariantCulture) + unit;
        Show(slider.Value);
        slider.ValueChanged += Show;
    }

    private void Keep(string key, float value)
    {
        World.Store.SetFloat(key, value);
        GamePreferences.Apply(World);
    }

    private static void ShowFlag(Button button, bool on) => button.Text = on ? "On" : "Off";

    private static void ShowMode(Button button, bool touch) => button.Text = touch ? "Touch" : "Keyboard and mouse";

    /// <inheritdoc />
    protected override void OnDisable() => World.Store.Flush();

    /// <inheritdoc />
    protected override void OnApplicationQuit() => World.Store.Flush();
}
