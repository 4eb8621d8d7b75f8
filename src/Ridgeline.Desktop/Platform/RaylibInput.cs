/*
 * Fills the engine's input snapshot from raylib's current device state. Poll translates keys and
 * pad buttons through two static tables of engine and raylib pairs, then copies mouse, screen
 * size, gamepad axes and touches. The only state kept between polls is _dropFrames, a countdown
 * that DropMouseDelta restarts and Poll runs down while it suppresses mouse movement. Keys, the
 * gamepad fields and the touch fields are written only when there is something to report, so Poll
 * counts on a snapshot in which they have been reset.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Inputs;
using EngineGamepadAxis = Ridgeline.Engine.Inputs.GamepadAxis;
using EngineGamepadButton = Ridgeline.Engine.Inputs.GamepadButton;

namespace Ridgeline.Desktop.Platform;

/// <summary>Reads the keyboard, mouse, gamepad and touches through raylib for the engine's input system.</summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Pairs to check on each poll; a key missing from this table never reaches the engine.
    /// </summary>
    private static readonly (KeyCode Engine, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    /// <summary>
    /// Face buttons are matched by position, not by the letter or symbol printed on them. raylib's
    /// Trigger1 names are the shoulder buttons and its Trigger2 names the triggers, which Poll
    /// reports both as buttons here and as analogue axes.
    /// </summary>
    private static readonly (EngineGamepadButton Engine, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (EngineGamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (EngineGamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineGamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineGamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (EngineGamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (EngineGamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (EngineGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EngineGamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (EngineGamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (EngineGamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (EngineGamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private const int MinDropFrames = 2;
    private const int MaxDropFrames = 30;
    /// <summary>
    /// Starts full, so movement in the first polls after creation is dropped as well.
    /// </summary>
    private int _dropFrames = MaxDropFrames;

    /// <summary>
    /// Ignores mouse movement for a moment: locking or freeing the cursor warps the pointer to the
    /// middle or back, a jump that is not the player's hand. The warp can arrive some frames late
    /// on a busy display, so movement is dropped until it has settled (a still frame), for at least
    /// two frames and at most thirty.
    /// </summary>
    public void DropMouseDelta() => _dropFrames = MaxDropFrames;

    public void Poll(InputSnapshot state)
    {
        // Only sets keys to true and never clears one: a key left true in the snapshot would look
        // held after its release.
        foreach (var (engine, key) in Keys)
            if (Raylib.IsKeyDown(key))
                state.Keys[(int)engine] = true;
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.MousePosition = Raylib.GetMousePosition();
        state.MouseDelta = Raylib.GetMouseDelta();
        if (_dropFrames > 0)
        {
            // Counts the polls already dropped: 0 on the first poll after DropMouseDelta, 1 on the
            // second. From the third on, a still frame ends the countdown at once; without one it
            // reaches 0 after thirty polls.
            var dropped = MaxDropFrames - _dropFrames;
            _dropFrames = dropped >= MinDropFrames && state.MouseDelta == Vector2.Zero ? 0 : _dropFrames - 1;
            // Must come after the test above, which needs the real movement to tell whether the
            // pointer has settled. Position, buttons and wheel are not affected by the drop.
            state.MouseDelta = Vector2.Zero;
        }
        state.MouseWheel = Raylib.GetMouseWheelMove();
        // Read on every poll, so a resized window is followed.
        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // Only the first gamepad is read. With none connected, the pad fields of the snapshot are
        // left as they came in.
        if (Raylib.IsGamepadAvailable(0))
        {
            state.GamepadConnected = true;
            state.GamepadAxes[(int)EngineGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            // raylib gives a stick pushed up as negative; the sign is turned so that up is
            // positive for the engine, here and for the right stick.
            state.GamepadAxes[(int)EngineGamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            state.GamepadAxes[(int)EngineGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            state.GamepadAxes[(int)EngineGamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // raylib reports triggers from -1 (released) to 1.
            state.GamepadAxes[(int)EngineGamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            // Maps -1 to 0, 0 to 0.5 and 1 to 1.
            state.GamepadAxes[(int)EngineGamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
            // Unlike the keys, each mapped button is written whether it is down or up.
            foreach (var (engine, button) in PadButtons)
                state.GamepadButtons[(int)engine] = Raylib.IsGamepadButtonDown(0, button);
        }

        // Limits the count to what the snapshot provides for; further fingers are ignored.
        var touches = Math.Min(Raylib.GetTouchPointCount(), InputSnapshot.MaxTouches);
        // raylib reports the mouse as touch point 0 on desktops; real touch screens report ids.
        if (touches > 0 && Raylib.GetTouchPointId(0) >= 0 && !state.MouseButtons[0])
        {
            for (var i = 0; i < touches; i++)
            {
                // An id and a position at the same index belong to the same finger.
                state.TouchIds[i] = Raylib.GetTouchPointId(i);
                state.TouchPositions[i] = Raylib.GetTouchPosition(i);
            }
            // Says how many entries count; those beyond it are not cleared here. It stays
            // untouched when the touches are taken to be the mouse.
            state.TouchCount = touches;
        }
    }

    /// <summary>
    /// Lists the irregular keys one by one and adds letters, digits and function keys by offset.
    /// Each pair is engine key first, raylib key second; swapping in a different order would not
    /// match how Poll unpacks them.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        // Works because both enums number the letters without gaps: offset 0 is A and 25 is Z. The
        // digit and function key loops below rest on the same property.
        for (var i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
        {
            // One pass adds both the digit row and the keypad, so offset 7 gives Alpha7 and
            // Keypad7.
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        // Covers F1 to F12.
        for (var i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. map];
    }
}
