using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Flow;

namespace Halcyra;

public partial class PlayerController
{
    /// <summary>Look sensitivity, 1 to 100; replaced by the stored value before the first frame.</summary>
    [Header("Touch Inputs")]
    public float touchSensitivity = 50f;

    /// <summary>Aim sensitivity, 1 to 100; replaced by the stored value before the first frame.</summary>
    public float aimSensitivity = 50f;

    /// <summary>Settings slider of the look sensitivity; optional.</summary>
    [Header("UI Controls")]
    public Slider? touchSensitivitySlider;

    /// <summary>Settings slider of the aim sensitivity; optional.</summary>
    public Slider? aimSensitivitySlider;

    /// <summary>Default look and aim sensitivity; gives a look factor of 1.</summary>
    public const float DefaultSensitivity = 50f;

    /// <summary>Smallest sensitivity a slider can set.</summary>
    public const float MinSensitivity = 1f;

    /// <summary>Largest sensitivity a slider can set.</summary>
    public const float MaxSensitivity = 100f;

    /// <summary>Whether the on-screen touch controls drive the player, read afresh every frame.</summary>
    private static bool TouchMode => InputMode.Touch;

    // This frame's actions in the mode of the moment; the keys themselves are in PlayerKeys.
    private bool AimPressed() => PlayerKeys.AimPressed(_input, TouchMode);

    private bool AimHeld() => PlayerKeys.AimHeld(_input, TouchMode);

    private bool FireHeld() => PlayerKeys.FireHeld(_input, TouchMode);

    private bool FirePressed() => PlayerKeys.FirePressed(_input, TouchMode);

    private bool JumpPressed() => PlayerKeys.JumpPressed(_input, TouchMode);

    private bool PickUpPressed() => PlayerKeys.PickUpPressed(_input, TouchMode);

    private bool ReloadPressed() => PlayerKeys.ReloadPressed(_input, TouchMode);

    private int SwitchPressed() => PlayerKeys.SwitchPressed(_input, TouchMode);

    private bool SprintPressed() => PlayerKeys.SprintPressed(_input, TouchMode);

    private bool SprintHeld() => PlayerKeys.SprintHeld(_input, TouchMode);

    private bool DodgePressed() => PlayerKeys.DodgePressed(_input, TouchMode);

    private bool ShovePressed() => PlayerKeys.ShovePressed(_input, TouchMode);

    private bool ShoulderPressed() => PlayerKeys.ShoulderPressed(_input, TouchMode);

    protected override void Start()
    {
        var store = World.Store;
        aimHold = Ridgeline.Game.Settings.GamePreferences.AimHold(World);
        sprintHold = Ridgeline.Game.Settings.GamePreferences.SprintHold(World);
        ReadAssistSettings();
        touchSensitivity = ReadSensitivity(store, TouchSensitivityKey, Log, this);
        aimSensitivity = ReadSensitivity(store, AimSensitivityKey, Log, this);
        // The handler goes on first, so a value the range or the stored setting changes is already heard.
        if (touchSensitivitySlider != null)
        {
            touchSensitivitySlider.ValueChanged += UpdateTouchSensitivity;
            touchSensitivitySlider.MinValue = MinSensitivity;
            touchSensitivitySlider.MaxValue = MaxSensitivity;
            touchSensitivitySlider.Value = touchSensitivity;
        }
        if (aimSensitivitySlider != null)
        {
            aimSensitivitySlider.ValueChanged += UpdateAimSensitivity;
            aimSensitivitySlider.MinValue = MinSensitivity;
            aimSensitivitySlider.MaxValue = MaxSensitivity;
            aimSensitivitySlider.Value = aimSensitivity;
        }
    }

    /// <summary>The look sensitivity slider's change handler: keeps 1 to 100 and stores it.</summary>
    public void UpdateTouchSensitivity(float value)
    {
        touchSensitivity = ClampSensitivity(value);
        World.Store.SetFloat(TouchSensitivityKey, touchSensitivity);
    }

    /// <summary>The aim sensitivity slider's change handler: keeps 1 to 100 and stores it.</summary>
    public void UpdateAimSensitivity(float value)
    {
        aimSensitivity = ClampSensitivity(value);
        World.Store.SetFloat(AimSensitivityKey, aimSensitivity);
    }

    /// <summary>
    /// A stored sensitivity as the sliders could have set it: a value outside 1 to 100 is held to
    /// the range and NaN gives the default, each with a warning naming the key. A sensitivity
    /// outside the range freezes or mirrors the look, and the store is not the sliders' only writer.
    /// </summary>
    public static float ReadSensitivity(Store store, string key, Log log, object? context = null)
    {
        var stored = store.GetFloat(key, DefaultSensitivity);
        if (stored is >= MinSensitivity and <= MaxSensitivity)
            return stored;
        var used = float.IsNaN(stored) ? DefaultSensitivity : ClampSensitivity(stored);
        log.Warning($"Stored \"{key}\" {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside the sliders' {MinSensitivity:0} to {MaxSensitivity:0}; {used.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.", context);
        return used;
    }

    /// <summary>A sensitivity within 1 to 100; NaN counts as below the range.</summary>
    public static float ClampSensitivity(float value) => !(value >= MinSensitivity) ? MinSensitivity : MathF.Min(value, MaxSensitivity);

    /// <summary>The cameras' look input by axis name ("Mouse X", "Mouse Y"), scaled by the look sensitivity (and by its device's scale, with the aim assist for a stick or a finger).</summary>
    public float HandleAxisInputDelegate(string axisName)
    {
        var factor = touchSensitivity / DefaultSensitivity;
        if (axisName == PlayerKeys.LookX)
            return AssistedLook(axisName, _input.TouchCount > 0 ? TouchLook.TouchDist.X : _input.GetAxis(PlayerKeys.LookX), factor);
        if (axisName == PlayerKeys.LookY)
            return AssistedLook(axisName, _input.TouchCount > 0 ? TouchLook.TouchDist.Y : _input.GetAxis(PlayerKeys.LookY), factor);
        Log.Error("Input <" + axisName + "> not recognized.", this);
        return 0f;
    }

    protected override void OnApplicationQuit()
    {
        var store = World.Store;
        store.SetFloat(TouchSensitivityKey, touchSensitivity);
        store.SetFloat(AimSensitivityKey, aimSensitivity);
        store.Flush();
    }
}
