namespace Ridgeline.Engine.Inputs;

/// <summary>The kinds of device a player gives input with.</summary>
public enum InputDevice
{
    /// <summary>Keys, mouse buttons, mouse motion or the wheel.</summary>
    KeyboardAndMouse = 0,

    /// <summary>A gamepad's buttons, triggers or sticks.</summary>
    Gamepad = 1,

    /// <summary>Fingers on the screen (or the mouse standing in for one).</summary>
    Touch = 2,
}
