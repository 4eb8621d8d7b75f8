using System.Numerics;

namespace Ridgeline.Engine.Inputs;

/// <summary>
/// Input from a script, for tests: hold and release keys and buttons, move the mouse, tilt sticks.
/// What is held stays held until released; movement and wheel count once, for the next frame.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly InputSnapshot _held = new();
    private Vector2 _pendingDelta;
    private float _pendingWheel;

    /// <summary>Holds a key (or Mouse0–Mouse2).</summary>
    public ScriptedInputBackend Press(KeyCode key)
    {
        Set(key, true);
        return this;
    }

    /// <summary>Lets go of a key.</summary>
    public ScriptedInputBackend Release(KeyCode key)
    {
        Set(key, false);
        return this;
    }

    /// <summary>Holds or lets go of a mouse button (0 left, 1 right, 2 middle).</summary>
    public ScriptedInputBackend SetMouseButton(int button, bool down)
    {
        _held.MouseButtons[button] = down;
        _held.Keys[(int)KeyCode.Mouse0 + button] = down;
        return this;
    }

    /// <summary>Puts the pointer at a screen point.</summary>
    public ScriptedInputBackend SetMousePosition(Vector2 position)
    {
        _held.MousePosition = position;
        return this;
    }

    /// <summary>Moves the mouse by pixels (y down) during the next frame.</summary>
    public ScriptedInputBackend MoveMouse(Vector2 delta)
    {
        _pendingDelta += delta;
        _held.MousePosition += delta;
        return this;
    }

    /// <summary>Turns the wheel during the next frame.</summary>
    public ScriptedInputBackend Scroll(float amount)
    {
        _pendingWheel += amount;
        return this;
    }

    /// <summary>Sets the screen size reported.</summary>
    public ScriptedInputBackend SetScreenSize(Vector2 size)
    {
        _held.ScreenSize = size;
        return this;
    }

    /// <summary>Connects or disconnects the gamepad.</summary>
    public ScriptedInputBackend SetGamepadConnected(bool connected)
    {
        _held.GamepadConnected = connected;
        return this;
    }

    /// <summary>Tilts a gamepad axis (connects the gamepad).</summary>
    public ScriptedInputBackend SetGamepadAxis(GamepadAxis axis, float value)
    {
        _held.GamepadConnected = true;
        _held.GamepadAxes[(int)axis] = value;
        return this;
    }

    /// <summary>Holds or lets go of a gamepad button (connects the gamepad).</summary>
    public ScriptedInputBackend SetGamepadButton(GamepadButton button, bool down)
    {
        _held.GamepadConnected = true;
        _held.GamepadButtons[(int)button] = down;
        return this;
    }

    /// <summary>Puts a finger down or moves it.</summary>
    public ScriptedInputBackend SetTouch(int fingerId, Vector2 position)
    {
        for (var i = 0; i < _held.TouchCount; i++)
            if (_held.TouchIds[i] == fingerId)
            {
                _held.TouchPositions[i] = position;
                return this;
            }
        if (_held.TouchCount < InputSnapshot.MaxTouches)
        {
            _held.TouchIds[_held.TouchCount] = fingerId;
            _held.TouchPositions[_held.TouchCount] = position;
            _held.TouchCount++;
        }
        return this;
    }

    /// <summary>Lifts a finger.</summary>
    public ScriptedInputBackend LiftTouch(int fingerId)
    {
        for (var i = 0; i < _held.TouchCount; i++)
            if (_held.TouchIds[i] == fingerId)
            {
                _held.TouchCount--;
                _held.TouchIds[i] = _held.TouchIds[_held.TouchCount];
                _held.TouchPositions[i] = _held.TouchPositions[_held.TouchCount];
                break;
            }
        return this;
    }

    /// <summary>Lets go of everything.</summary>
    public void ReleaseAll()
    {
        var position = _held.MousePosition;
        var size = _held.ScreenSize;
        _held.Clear();
        _held.MousePosition = position;
        _held.ScreenSize = size;
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot state)
    {
        _held.CopyTo(state);
        state.MouseDelta = _pendingDelta;
        state.MouseWheel = _pendingWheel;
        _pendingDelta = Vector2.Zero;
        _pendingWheel = 0f;
    }

    private void Set(KeyCode key, bool down)
    {
        var k = (int)key;
        if (k <= 0 || k >= InputSnapshot.KeySlots)
            return;
        _held.Keys[k] = down;
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
            _held.MouseButtons[k - (int)KeyCode.Mouse0] = down;
    }
}
