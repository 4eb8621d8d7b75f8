using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;

namespace Halcyra;

/// <summary>
/// Plays the weapon's own switch sound when a weapon comes into the hands or leaves them, by
/// watching the hands: the switch itself stays as the controller does it.
/// </summary>
public sealed class WeaponSwitchSound : Behaviour
{
    /// <summary>The player whose hands are watched.</summary>
    public PlayerController? player;

    private Transform? _inHand;

    /// <inheritdoc />
    protected override void Update()
    {
        var holder = player?.PlayerWeaponSettings.WeaponHolder;
        if (holder == null)
            return;
        var inHand = CommonFunctions.GetActiveChildTransform(holder);
        if (ReferenceEquals(inHand, _inHand))
            return;
        // The weapon that came up, or the one that went down.
        var moved = inHand ?? _inHand;
        _inHand = inHand;
        if (moved?.GetComponent<Weapon>() is { data.SwitchSound: { } clip } && moved.GetComponent<AudioSource>() is { } source)
            source.PlayOneShot(clip);
    }
}
