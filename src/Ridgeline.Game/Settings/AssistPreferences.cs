using System.Globalization;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Game.Settings;

/// <summary>
/// The aim assist's strength and the look's scale for each device, each under a store key of its
/// own beside the sensitivities (which they leave as they are). A stored value that is not a number
/// in its range (NaN, negative, absurdly large) is put back to its default with a warning naming
/// the key, so a damaged store neither freezes the look nor spins it.
/// </summary>
public static class AssistPreferences
{
    /// <summary>Store key of the aim assist's strength in percent, 0 (off, the default) to 100.</summary>
    public const string AimAssistKey = "AimAssist";

    /// <summary>Store key of the mouse's look scale, a factor (1 by default).</summary>
    public const string MouseLookScaleKey = "LookScale.Mouse";

    /// <summary>Store key of a stick's look scale.</summary>
    public const string PadLookScaleKey = "LookScale.Pad";

    /// <summary>Store key of a finger's look scale.</summary>
    public const string TouchLookScaleKey = "LookScale.Touch";

    /// <summary>Smallest and largest look scale.</summary>
    public const float MinLookScale = 0.1f, MaxLookScale = 4f;

    /// <summary>The aim assist's strength, 0 to 100.</summary>
    public static float AimAssist(World world) => Read(world, AimAssistKey, 0f, 0f, 100f);

    /// <summary>A look scale by its key, 0.1 to 4.</summary>
    public static float LookScale(World world, string key) => Read(world, key, 1f, MinLookScale, MaxLookScale);

    /// <summary>Keeps the aim assist's strength, held to 0 to 100.</summary>
    public static void SetAimAssist(World world, float percent) => Write(world, AimAssistKey, Hold(percent, 0f, 0f, 100f));

    /// <summary>Keeps a look scale, held to 0.1 to 4.</summary>
    public static void SetLookScale(World world, string key, float scale) => Write(world, key, Hold(scale, 1f, MinLookScale, MaxLookScale));

    private static float Hold(float value, float fallback, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private static float Read(World world, string key, float fallback, float min, float max)
    {
        var store = world.Store;
        var stored = store.GetFloat(key, fallback);
        if (stored >= min && stored <= max)
            return stored;
        world.Log.Warning($"Stored setting \"{key}\" was {stored.ToString(CultureInfo.InvariantCulture)}, not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; it is reset to {fallback.ToString(CultureInfo.InvariantCulture)}.");
        Write(world, key, fallback);
        return fallback;
    }

    private static void Write(World world, string key, float value)
    {
        world.Store.SetFloat(key, value);
        world.Store.Flush();
    }
}
