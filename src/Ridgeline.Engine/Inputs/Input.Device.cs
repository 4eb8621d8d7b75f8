namespace Ridgeline.Engine.Inputs;

public sealed partial class Input
{
    /// <summary>How far a stick must be pushed, or a trigger pulled, to count as the pad in use: past a worn stick's drift.</summary>
    public const float DeviceStickThreshold = 0.5f;

    /// <summary>Mouse motion in a frame, in pixels, that counts as the mouse in use: a desk's knock is less.</summary>
    public const float DeviceMouseThreshold = 2f;

    /// <summary>The device that last gave input: keyboard and mouse until another is used.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Counts the changes of <see cref="LastDevice"/>, so a display can tell it moved without comparing texts.</summary>
    public int DeviceChanges { get; private set; }

    /// <summary>Makes <paramref name="device"/> the one in use, as a press on it would.</summary>
    public void UseDevice(InputDevice device)
    {
        if (device == LastDevice)
            return;
        LastDevice = device;
        DeviceChanges++;
    }

    // A frame where several devices act keeps the one already in use; otherwise the first that acted
    // in the order keys, pad, touch takes over. Only new presses and motion count: a key held down
    // from before a pad was picked up does not pull the prompts back to the keyboard every frame.
    private void NoteDevice()
    {
        bool keys, touch;
        if (SimulateTouchWithMouse)
        {
            // The mouse is a finger: its clicks and motion are touch, only keys are the keyboard.
            keys = KeyHeldAnew(excludeMouse: true);
            touch = MouseActed() || TouchBegan();
        }
        else
        {
            keys = KeyHeldAnew(excludeMouse: false) || MouseActed();
            touch = TouchBegan();
        }
        var pad = PadActed();
        var current = LastDevice switch
        {
            InputDevice.Gamepad => pad,
            InputDevice.Touch => touch,
            _ => keys,
        };
        if (current)
            return;
        if (keys)
            UseDevice(InputDevice.KeyboardAndMouse);
        else if (pad)
            UseDevice(InputDevice.Gamepad);
        else if (touch)
            UseDevice(InputDevice.Touch);
    }

    private bool MouseActed()
    {
        for (var i = 0; i < 3; i++)
            if (_current.MouseButtons[i] && !_previous.MouseButtons[i])
                return true;
        return _current.MouseWheel != 0f || _current.MouseDelta.LengthSquared() >= DeviceMouseThreshold * DeviceMouseThreshold;
    }

    // A finger put down this frame: one resting on the screen is no new input.
    private bool TouchBegan()
    {
        for (var i = 0; i < _current.TouchCount; i++)
        {
            var id = _current.TouchIds[i];
            var held = false;
            for (var j = 0; j < _previous.TouchCount && !held; j++)
                held = _previous.TouchIds[j] == id;
            if (!held)
                return true;
        }
        return false;
    }

    private bool KeyHeldAnew(bool excludeMouse)
    {
        var keys = _current.Keys;
        var before = _previous.Keys;
        for (var i = 1; i < keys.Length; i++)
        {
            if (!keys[i] || before[i])
                continue;
            if (excludeMouse && i >= (int)KeyCode.Mouse0 && i <= (int)KeyCode.Mouse2)
                continue;
            return true;
        }
        return false;
    }

    private bool PadActed()
    {
        if (!_current.GamepadConnected)
            return false;
        var buttons = _current.GamepadButtons;
        var before = _previous.GamepadConnected ? _previous.GamepadButtons : null;
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i] && (before == null || !before[i]))
                return true;
        // A stick or trigger counts as it crosses the threshold, not while it stays past it, so a
        // stick resting off centre never holds the prompts on the pad against the keyboard.
        var axes = _current.GamepadAxes;
        var was = _previous.GamepadConnected ? _previous.GamepadAxes : null;
        for (var i = 0; i < axes.Length; i++)
        {
            var trigger = i is (int)GamepadAxis.LeftTrigger or (int)GamepadAxis.RightTrigger;
            // A trigger rests at -1 on some pads: only its pull counts.
            var now = trigger ? axes[i] : MathF.Abs(axes[i]);
            var then = was == null ? 0f : trigger ? was[i] : MathF.Abs(was[i]);
            if (now >= DeviceStickThreshold && then < DeviceStickThreshold)
                return true;
        }
        return false;
    }
}
