using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Flow;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The pick-up panel's key line in the words of the device in use: the bound key on a keyboard,
/// the pad's button with a pad, the on-screen PICK button in touch mode. Worked out again only
/// when the device or the binding changes.
/// </summary>
public sealed class PickupHintWords : Behaviour
{
    /// <summary>The line.</summary>
    public Label? Label;

    private int _mode = -1;
    private KeyCode _key;
    private GamepadButton? _pad;

    /// <summary>The line for a device: 0 keyboard and mouse, 1 gamepad, 2 touch.</summary>
    public static string TextFor(int mode, KeyCode key, GamepadButton? pad) => mode switch
    {
        2 => "PICK  pick up",
        1 => (pad is { } p ? ControlNames.Of(p) : ControlNames.Of(key)) + "  pick up",
        _ => ControlNames.Of(key) + "  pick up",
    };

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Label == null)
            return;
        var input = Input.Of(World);
        var mode = InputMode.Touch ? 2 : input.IsGamepadConnected ? 1 : 0;
        var key = input.Bindings.KeyOf(InputBindings.Actions.Pickup);
        var pad = input.Bindings.PadOf(InputBindings.Actions.Pickup);
        if (mode == _mode && key == _key && pad == _pad)
            return;
        _mode = mode;
        _key = key;
        _pad = pad;
        Label.Text = TextFor(mode, key, pad);
    }
}
