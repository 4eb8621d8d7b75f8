using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Game.Settings;

/// <summary>
/// The player's comfort and display settings, each under a store key of its own: read with its
/// default when absent, kept within its range, applied to the cameras, the audio, the frame-rate
/// counter and the input mode. Every change is written and flushed at once, so it holds at the next
/// start.
/// </summary>
public static class GamePreferences
{
    public const string InvertLookKey = "InvertLook";
    public const string FieldOfViewKey = "FieldOfView";
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string VoicesVolumeKey = "VoicesVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string InterfaceVolumeKey = "InterfaceVolume";

    /// <summary>Every volume's key, master first.</summary>
    public static readonly string[] VolumeKeys = [MasterVolumeKey, EffectsVolumeKey, VoicesVolumeKey, MusicVolumeKey, InterfaceVolumeKey];
    public const string ShakeAndRecoilKey = "ShakeAndRecoil";
    public const string ShowFrameRateKey = "ShowFrameRate";
    public const string TouchControlsKey = "TouchControls";

    /// <summary>Store key of the threat sounds' captions: 1 shows them, 0 (the default) does not.</summary>
    public const string CaptionsKey = "Captions";

    /// <summary>Store key of how aim is played: 1 while held, 0 (the default) each press turns it on or off.</summary>
    public const string AimHoldKey = "AimHold";

    /// <summary>Store key of how sprint is played, as <see cref="AimHoldKey"/>.</summary>
    public const string SprintHoldKey = "SprintHold";

    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 100f;
    public const float DefaultFieldOfView = 60f;

    /// <summary>Volumes and the shake share are percentages, 0 to 100, all at 100 out of the box.</summary>
    public const float DefaultPercent = 100f;

    /// <summary>Whether pushing up looks down.</summary>
    public static bool InvertLook(Store store) => store.GetInt(InvertLookKey, 0) == 1;

    /// <summary>The field of view of the normal camera, in degrees, 60 to 100.</summary>
    public static float FieldOfView(Store store) => ClampFieldOfView(store.GetFloat(FieldOfViewKey, DefaultFieldOfView));

    /// <summary>The master volume, in percent.</summary>
    public static float MasterVolume(Store store) => ClampPercent(store.GetFloat(MasterVolumeKey, DefaultPercent));

    /// <summary>The effects volume, in percent.</summary>
    public static float EffectsVolume(Store store) => ClampPercent(store.GetFloat(EffectsVolumeKey, DefaultPercent));

    /// <summary>A volume by its key, in percent.</summary>
    public static float Volume(Store store, string key) => ClampPercent(store.GetFloat(key, DefaultPercent));

    /// <summary>
    /// Puts back to full any stored volume the game never writes (not a number, below 0, above 100),
    /// with a warning: a damaged store must not leave the game silent or deafening without a word.
    /// </summary>
    public static void CheckVolumes(World world)
    {
        var store = world.Store;
        foreach (var key in VolumeKeys)
        {
            if (!store.HasKey(key))
                continue;
            var value = store.GetFloat(key, DefaultPercent);
            if (float.IsFinite(value) && value is >= 0f and <= 100f)
                continue;
            world.Log.Warning($"Stored setting \"{key}\" was {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not 0 to 100; it is reset to {DefaultPercent:0}.");
            store.SetFloat(key, DefaultPercent);
            store.Flush();
        }
    }

    /// <summary>How much of the camera shake and of the recoil's visual kick is shown, in percent.</summary>
    public static float ShakeAndRecoil(Store store) => ClampPercent(store.GetFloat(ShakeAndRecoilKey, DefaultPercent));

    /// <summary>Whether the frame rate is shown in a corner.</summary>
    public static bool ShowFrameRate(Store store) => store.GetInt(ShowFrameRateKey, 0) == 1;

    /// <summary>Whether threat sounds are captioned on screen.</summary>
    public static bool Captions(Store store) => store.GetInt(CaptionsKey, 0) == 1;

    public static void SetCaptions(World world, bool value) => SetFlag(world, CaptionsKey, value);

    /// <summary>The input mode the player chose: true for touch, false for keyboard and mouse, null when never chosen.</summary>
    public static bool? TouchControls(Store store) => store.HasKey(TouchControlsKey) ? store.GetInt(TouchControlsKey, 0) == 1 : null;

    /// <summary>Whether aim lasts only while its button is held (else each press toggles it).</summary>
    public static bool AimHold(World world) => HoldFlag(world, AimHoldKey);

    /// <summary>Whether sprint lasts only while its button is held (else each press toggles it).</summary>
    public static bool SprintHold(World world) => HoldFlag(world, SprintHoldKey);

    public static void SetAimHold(World world, bool hold) => SetFlag(world, AimHoldKey, hold);

    public static void SetSprintHold(World world, bool hold) => SetFlag(world, SprintHoldKey, hold);

    // Only 0 and 1 mean anything; any other stored value is put back to the toggle, with a warning,
    // so a damaged store neither crashes nor silently plays a mode nobody chose.
    private static bool HoldFlag(World world, string key)
    {
        var store = world.Store;
        var value = store.GetInt(key, 0);
        if (value is 0 or 1)
            return value == 1;
        world.Log.Warning($"Stored setting \"{key}\" was {value}, not 0 or 1; it is reset to toggle.");
        store.SetInt(key, 0);
        store.Flush();
        return false;
    }

    public static float ClampFieldOfView(float degrees) =>
        float.IsFinite(degrees) ? Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;

    public static float ClampPercent(float percent) => float.IsFinite(percent) ? Math.Clamp(percent, 0f, 100f) : DefaultPercent;

    public static void SetInvertLook(World world, bool value) => SetFlag(world, InvertLookKey, value);

    public static void SetFieldOfView(World world, float degrees) => SetFloat(world, FieldOfViewKey, ClampFieldOfView(degrees));

    public static void SetMasterVolume(World world, float percent) => SetFloat(world, MasterVolumeKey, ClampPercent(percent));

    public static void SetEffectsVolume(World world, float percent) => SetFloat(world, EffectsVolumeKey, ClampPercent(percent));

    public static void SetShakeAndRecoil(World world, float percent) => SetFloat(world, ShakeAndRecoilKey, ClampPercent(percent));

    public static void SetShowFrameRate(World world, bool value) => SetFlag(world, ShowFrameRateKey, value);

    /// <summary>Keeps the input mode and switches the running game to it; <paramref name="mobileInput"/> is this scene's on-screen controls.</summary>
    public static void SetTouchControls(World world, bool value, SceneObject? mobileInput)
    {
        SetFlag(world, TouchControlsKey, value);
        ApplyInputMode(world, value, mobileInput);
    }

    /// <summary>Applies every stored setting but the input mode (which the game manager takes as it is made).</summary>
    public static void Apply(World world)
    {
        var store = world.Store;
        var director = CameraDirector.Of(world);
        director.InvertVerticalLook = InvertLook(store);
        director.SetFieldOfView(FieldOfView(store));
        director.KickScale = ShakeAndRecoil(store) / 100f;
        var mix = AudioMix.Of(world);
        mix.MasterVolume = MasterVolume(store) / 100f;
        mix.EffectsVolume = EffectsVolume(store) / 100f;
        mix.VoicesVolume = Volume(store, VoicesVolumeKey) / 100f;
        mix.MusicVolume = Volume(store, MusicVolumeKey) / 100f;
        mix.InterfaceVolume = Volume(store, InterfaceVolumeKey) / 100f;
    }

    /// <summary>
    /// Puts the running game in touch mode or in keyboard and mouse mode: the registered game
    /// manager's flag, its on-screen controls, the mouse as a finger, and the cursor.
    /// </summary>
    public static void ApplyInputMode(World world, bool touch, SceneObject? mobileInput)
    {
        Ridgeline.Engine.Inputs.Input.Of(world).SimulateTouchWithMouse = touch;
        if (mobileInput != null)
            mobileInput.SetActive(touch);
        if (touch)
            world.Device.CursorLockState = CursorLockMode.None;
        // The registered manager may be an earlier scene's; its flag is the one input code reads.
        if (GameManager.instace != null)
            GameManager.instace.mobileControl = touch;
    }

    private static void SetFlag(World world, string key, bool value)
    {
        world.Store.SetInt(key, value ? 1 : 0);
        world.Store.Flush();
        Apply(world);
    }

    private static void SetFloat(World world, string key, float value)
    {
        world.Store.SetFloat(key, value);
        world.Store.Flush();
        Apply(world);
    }
}
