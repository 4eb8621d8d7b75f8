using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Flow;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Settings;

/// <summary>
/// Which device the prompts speak of, and a binding's control in its words. The on-screen controls
/// win while they are on (their buttons are what the player sees); otherwise the device that last
/// gave input, the pad only while one is connected.
/// </summary>
public static class DeviceWords
{
    /// <summary>The device the prompts name now.</summary>
    public static InputDevice Device(World world)
    {
        if (InputMode.Touch)
            return InputDevice.Touch;
        var input = EngineInput.Of(world);
        return input.LastDevice == InputDevice.Gamepad && input.IsGamepadConnected ? InputDevice.Gamepad : InputDevice.KeyboardAndMouse;
    }

    /// <summary>Whether the prompts name the pad's buttons.</summary>
    public static bool UsesPad(World world) => Device(world) == InputDevice.Gamepad;

    /// <summary>
    /// An action's control on a keyboard or a pad: the bound pad button, else (an action the pad
    /// has no button for) the bound key.
    /// </summary>
    public static string ControlOf(InputBindings bindings, string action, bool pad) =>
        pad && bindings.PadOf(action) is { } button ? ControlNames.Of(button) : ControlNames.Of(bindings.KeyOf(action));
}
