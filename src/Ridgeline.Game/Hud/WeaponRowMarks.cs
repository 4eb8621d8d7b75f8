using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Hud;

/// <summary>
/// Beside the weapon rows: a band behind the row of the weapon in hand, and next to each row what its
/// key would do now ("1  holster", "2  draw"), in the key the player has bound. The texts are made
/// only when what they say changes.
/// </summary>
public sealed class WeaponRowMarks : Behaviour
{
    /// <summary>The controller whose weapons the rows show.</summary>
    public PlayerController Player = null!;

    /// <summary>The band behind the primary row, shown while the primary weapon is in hand.</summary>
    public Image PrimaryBand = null!;

    /// <summary>The band behind the secondary row.</summary>
    public Image SecondaryBand = null!;

    /// <summary>What the primary key would do.</summary>
    public Label PrimaryKey = null!;

    /// <summary>What the secondary key would do.</summary>
    public Label SecondaryKey = null!;

    // What each row shows: the key, the pad's button when the pad is in hand (else none), the effect.
    private (KeyCode, GamepadButton?, WeaponKeyEffect) _shownPrimary = (KeyCode.None, null, (WeaponKeyEffect)(-1));
    private (KeyCode, GamepadButton?, WeaponKeyEffect) _shownSecondary = (KeyCode.None, null, (WeaponKeyEffect)(-1));

    /// <summary>The words for a key's effect.</summary>
    public static string Words(WeaponKeyEffect effect) => effect switch
    {
        WeaponKeyEffect.Draw => "draw",
        WeaponKeyEffect.Holster => "holster",
        WeaponKeyEffect.Swap => "switch",
        _ => "",
    };

    protected override void LateUpdate()
    {
        if (Player == null)
            return;
        var held = Player.currentEquipedWeapon;
        var type = held != null ? held.data.weaponType : (WeaponType?)null;
        Show(PrimaryBand, type == WeaponType.PrimaryWeapon);
        Show(SecondaryBand, type == WeaponType.SecondaryWeapon);
        var bindings = Input.Of(World).Bindings;
        var pad = DeviceWords.UsesPad(World);
        Refresh(PrimaryKey, bindings.KeyOf(InputBindings.Actions.Switch1), pad ? bindings.PadOf(InputBindings.Actions.Switch1) : null, Player.SwitchEffect(1), ref _shownPrimary);
        Refresh(SecondaryKey, bindings.KeyOf(InputBindings.Actions.Switch2), pad ? bindings.PadOf(InputBindings.Actions.Switch2) : null, Player.SwitchEffect(2), ref _shownSecondary);
    }

    private static void Show(Image band, bool on)
    {
        if (band != null && band.Enabled != on)
            band.Enabled = on;
    }

    private static void Refresh(Label label, KeyCode key, GamepadButton? pad, WeaponKeyEffect effect, ref (KeyCode, GamepadButton?, WeaponKeyEffect) shown)
    {
        if (label == null || shown == (key, pad, effect))
            return;
        shown = (key, pad, effect);
        label.Text = effect == WeaponKeyEffect.None ? "" : (pad is { } p ? ControlNames.Of(p) : ControlNames.Of(key)) + "  " + Words(effect);
    }
}
