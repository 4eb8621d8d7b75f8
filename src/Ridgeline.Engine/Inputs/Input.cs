using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Inputs;

/// <summary>
/// The world's input: keys, mouse, wheel, touches, gamepad, named axes and named buttons, read once
/// at the start of every frame from the backend (none: nothing is ever held). Reading never
/// allocates.
/// </summary>
public sealed partial class Input : WorldSystem
{
    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Input;

    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputButton> _buttons = new(StringComparer.Ordinal);
    private readonly List<InputAxis> _axisList = [];
    private readonly List<InputButton> _buttonList = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Touch[] _touches = new Touch[InputSnapshot.MaxTouches + 1];
    private int _touchCount;
    private readonly bool[] _maskedKeys = new bool[InputSnapshot.KeySlots];
    private readonly bool[] _maskedPad = new bool[16];
    private bool _anyMasked;

    /// <summary>Makes the input system with the usual axes and buttons.</summary>
    public Input()
    {
        // The movement keys, the gamepad's stand-in keys and the actions' pad buttons come from the
        // bindings' table (applied below), which alone says what each action has out of the box.
        DefineAxis(new InputAxis("Horizontal") { AltPositive = KeyCode.RightArrow, AltNegative = KeyCode.LeftArrow, Stick = GamepadAxis.LeftX });
        DefineAxis(new InputAxis("Vertical") { AltPositive = KeyCode.UpArrow, AltNegative = KeyCode.DownArrow, Stick = GamepadAxis.LeftY });
        DefineAxis(new InputAxis("Mouse X") { Pointer = AxisPointerSource.MouseX, Stick = GamepadAxis.RightX });
        DefineAxis(new InputAxis("Mouse Y") { Pointer = AxisPointerSource.MouseY, Stick = GamepadAxis.RightY });
        DefineAxis(new InputAxis("Mouse ScrollWheel") { Pointer = AxisPointerSource.Wheel, PointerSensitivity = 1f });
        DefineButton(new InputButton("Fire1") { Keys = [KeyCode.Mouse0, KeyCode.LeftControl], Gamepad = GamepadButton.RightTrigger });
        DefineButton(new InputButton("Fire2") { Keys = [KeyCode.Mouse1, KeyCode.LeftAlt], Gamepad = GamepadButton.LeftTrigger });
        DefineButton(new InputButton("Jump") { Keys = [KeyCode.Space], Gamepad = GamepadButton.South });
        // The shooter's actions by name: on-screen buttons of the same names and the gamepad hold them.
        DefineButton(new InputButton("Aim"));
        DefineButton(new InputButton("Fire"));
        DefineButton(new InputButton("Reload"));
        DefineButton(new InputButton("Pickup"));
        DefineButton(new InputButton("Switch1"));
        DefineButton(new InputButton("Switch2"));
        DefineButton(new InputButton("Submit") { Keys = [KeyCode.Return, KeyCode.KeypadEnter], Gamepad = GamepadButton.South });
        DefineButton(new InputButton("Cancel") { Keys = [KeyCode.Escape], Gamepad = GamepadButton.East });
        Bindings = new InputBindings(this);
        Bindings.Apply();
    }

    /// <summary>The player's bindings of actions to keys and buttons; read them with <see cref="InputBindings.GetDown"/> and its kin.</summary>
    public InputBindings Bindings { get; }

    /// <summary>The world's input system, added on first use.</summary>
    public static Input Of(World world) => world.GetSystem<Input>() ?? world.AddSystem(new Input());

    /// <summary>Where input comes from; null reads nothing.</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>
    /// The gamepad's standard shooter layout as keys and mouse buttons, so code that reads the
    /// keyboard and mouse also hears the pad: left trigger aims (right mouse button), right trigger
    /// fires (left mouse button), A jumps (Space), X reloads (R), Y picks up (E), the shoulders
    /// switch weapons (1 and 2). The sticks feed the axes "Horizontal", "Vertical", "Mouse X" and
    /// "Mouse Y". The UI's pointer never hears these stand-ins. <see cref="Bindings"/> builds it
    /// from the player's table, and rebuilds it whenever that changes.
    /// </summary>
    public List<(GamepadButton Button, KeyCode Key)> GamepadKeys { get; } = [];

    /// <summary>Trigger travel (0 to 1) from which a trigger counts as a held button.</summary>
    public float TriggerThreshold { get; set; } = 0.5f;

    /// <summary>When on, the mouse acts as one finger: a held left button is a touch.</summary>
    public bool SimulateTouchWithMouse { get; set; }

    /// <summary>Adds or replaces a named axis.</summary>
    public void DefineAxis(InputAxis axis)
    {
        if (_axes.Remove(axis.Name, out var old))
            _axisList.Remove(old);
        _axes[axis.Name] = axis;
        _axisList.Add(axis);
    }

    /// <summary>Adds or replaces a named button.</summary>
    public void DefineButton(InputButton button)
    {
        if (_buttons.Remove(button.Name, out var old))
            _buttonList.Remove(old);
        _buttons[button.Name] = button;
        _buttonList.Add(button);
    }

    /// <summary>Whether an axis of that name exists.</summary>
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <inheritdoc />
    protected override void PollInput()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _current.MousePosition = _previous.MousePosition;
        _current.ScreenSize = _previous.ScreenSize;
        Backend?.Poll(_current);
        // Before the pad's buttons are copied onto keys: a pad press must not read as a key press.
        NoteDevice();
        for (var i = 0; i < 3; i++)
        {
            _current.PointerButtons[i] = _current.MouseButtons[i];
            _current.Keys[(int)KeyCode.Mouse0 + i] |= _current.MouseButtons[i];
        }
        if (_current.GamepadConnected)
            ApplyGamepadLayout();
        if (_anyMasked)
            ApplyMask();

        var dt = World.Time.UnscaledDeltaTime;
        foreach (var axis in _axisList)
            UpdateAxis(axis, dt);
        foreach (var button in _buttonList)
        {
            button.WasHeld = button.Held;
            button.DeviceHeld = AnyHeld(button);
            button.Held = button.DeviceHeld || button.VirtualHeld;
        }
        UpdateTouches();
    }

    /// <summary>
    /// Forgets what is held now: every key, mouse button and gamepad button down at this moment reads
    /// as up until it is let go, the eased axes fall to 0 and on-screen buttons let go. A game that
    /// resumes calls this so no press made in a menu fires, jumps or walks. The UI's pointer is not
    /// masked.
    /// </summary>
    public void ClearHeld()
    {
        for (var i = 1; i < InputSnapshot.KeySlots; i++)
        {
            if (_current.Keys[i])
            {
                _maskedKeys[i] = true;
                _anyMasked = true;
            }
            _current.Keys[i] = _previous.Keys[i] = false;
        }
        for (var i = 0; i < 3; i++)
            _current.MouseButtons[i] = _previous.MouseButtons[i] = false;
        for (var i = 0; i < _maskedPad.Length; i++)
        {
            if (_current.GamepadButtons[i])
            {
                _maskedPad[i] = true;
                _anyMasked = true;
            }
            _current.GamepadButtons[i] = _previous.GamepadButtons[i] = false;
        }
        foreach (var axis in _axisList)
            axis.KeyValue = axis.Value = axis.Raw = axis.Virtual = 0f;
        foreach (var button in _buttonList)
            button.Held = button.WasHeld = button.DeviceHeld = button.VirtualHeld = false;
    }

    private void ApplyMask()
    {
        var still = false;
        for (var i = 1; i < InputSnapshot.KeySlots; i++)
        {
            if (!_maskedKeys[i])
                continue;
            if (_current.Keys[i])
            {
                _current.Keys[i] = false;
                if (i >= (int)KeyCode.Mouse0 && i <= (int)KeyCode.Mouse2)
                    _current.MouseButtons[i - (int)KeyCode.Mouse0] = false;
                still = true;
            }
            else
            {
                _maskedKeys[i] = false;
            }
        }
        for (var i = 0; i < _maskedPad.Length; i++)
        {
            if (!_maskedPad[i])
                continue;
            if (_current.GamepadButtons[i])
            {
                _current.GamepadButtons[i] = false;
                still = true;
            }
            else
            {
                _maskedPad[i] = false;
            }
        }
        _anyMasked = still;
    }

    /// <summary>The first key or mouse button that went down this frame, for a Controls page waiting for one.</summary>
    public bool TryGetKeyDown(out KeyCode key)
    {
        for (var i = 1; i < InputSnapshot.KeySlots; i++)
        {
            if (_current.Keys[i] && !_previous.Keys[i] && Enum.IsDefined((KeyCode)i))
            {
                key = (KeyCode)i;
                return true;
            }
        }
        key = KeyCode.None;
        return false;
    }

    /// <summary>The first gamepad button that went down this frame.</summary>
    public bool TryGetGamepadButtonDown(out GamepadButton button)
    {
        for (var i = 0; i < _maskedPad.Length; i++)
        {
            if (GetGamepadButtonDown((GamepadButton)i))
            {
                button = (GamepadButton)i;
                return true;
            }
        }
        button = default;
        return false;
    }

    internal void SetAxisKeys(string name, KeyCode positive, KeyCode negative)
    {
        if (!_axes.TryGetValue(name, out var axis))
            return;
        axis.Positive = positive;
        axis.Negative = negative;
    }

    internal void SetButtonPad(string name, GamepadButton pad)
    {
        if (_buttons.TryGetValue(name, out var button))
            button.Gamepad = pad;
    }

    internal void WarnOnce(string text)
    {
        if (_warned.Add(text))
            World?.Log.Warning(text);
    }

    private void ApplyGamepadLayout()
    {
        // Pads that report triggers only as an axis still press them as buttons.
        if (_current.GamepadAxes[(int)GamepadAxis.LeftTrigger] >= TriggerThreshold)
            _current.GamepadButtons[(int)GamepadButton.LeftTrigger] = true;
        if (_current.GamepadAxes[(int)GamepadAxis.RightTrigger] >= TriggerThreshold)
            _current.GamepadButtons[(int)GamepadButton.RightTrigger] = true;
        for (var i = 0; i < GamepadKeys.Count; i++)
        {
            var (button, key) = GamepadKeys[i];
            if (!_current.GamepadButtons[(int)button])
                continue;
            var k = (int)key;
            if (k <= 0 || k >= InputSnapshot.KeySlots)
                continue;
            _current.Keys[k] = true;
            if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
                _current.MouseButtons[k - (int)KeyCode.Mouse0] = true;
        }
    }

    private bool AnyHeld(InputButton button)
    {
        foreach (var key in button.Keys)
            if (GetKey(key))
                return true;
        return button.Gamepad is { } pad && GetGamepadButton(pad);
    }

    private void UpdateAxis(InputAxis axis, float dt)
    {
        var target = 0f;
        if (GetKey(axis.Positive) || GetKey(axis.AltPositive))
            target += 1f;
        if (GetKey(axis.Negative) || GetKey(axis.AltNegative))
            target -= 1f;
        var v = axis.KeyValue;
        if (target != 0f)
        {
            if (axis.Snap && v * target < 0f)
                v = 0f;
            v = MoveTowards(v, target, axis.Sensitivity * dt);
        }
        else
        {
            v = MoveTowards(v, 0f, axis.Gravity * dt);
        }
        axis.KeyValue = v;

        var stick = 0f;
        if (axis.Stick is { } s && _current.GamepadConnected)
        {
            stick = _current.GamepadAxes[(int)s];
            stick = MathF.Abs(stick) < axis.StickDeadZone ? 0f : Math.Clamp(stick, -1f, 1f);
        }
        // A mouse that stands in for a finger is a finger only while its button is held: its
        // movement is a drag for the widgets, never a look of its own.
        var pointer = SimulateTouchWithMouse ? 0f : axis.Pointer switch
        {
            AxisPointerSource.MouseX => _current.MouseDelta.X * axis.PointerSensitivity,
            AxisPointerSource.MouseY => -_current.MouseDelta.Y * axis.PointerSensitivity,
            AxisPointerSource.Wheel => _current.MouseWheel * axis.PointerSensitivity,
            _ => 0f,
        };
        // Pointer movement is not bounded by 1: a fast flick of the mouse turns faster.
        var others = Largest(Largest(v, stick), axis.Virtual);
        axis.FromPointer = pointer != 0f && MathF.Abs(pointer) > MathF.Abs(others);
        axis.Value = Largest(Largest(v, stick), Largest(pointer, axis.Virtual));
        axis.Raw = Largest(Largest(target, stick), Largest(pointer, axis.Virtual));
    }

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveTowards(float value, float target, float step)
    {
        if (MathF.Abs(target - value) <= step)
            return target;
        return value + MathF.Sign(target - value) * step;
    }

    private void UpdateTouches()
    {
        _touchCount = 0;
        for (var i = 0; i < _current.TouchCount; i++)
        {
            var id = _current.TouchIds[i];
            var position = _current.TouchPositions[i];
            var before = FindTouch(_previous, id);
            var phase = before < 0 ? TouchPhase.Began : position != _previous.TouchPositions[before] ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = before < 0 ? Vector2.Zero : position - _previous.TouchPositions[before];
            _touches[_touchCount++] = new Touch(id, position, delta, phase);
        }
        for (var i = 0; i < _previous.TouchCount && _touchCount < _touches.Length; i++)
            if (FindTouch(_current, _previous.TouchIds[i]) < 0)
                _touches[_touchCount++] = new Touch(_previous.TouchIds[i], _previous.TouchPositions[i], Vector2.Zero, TouchPhase.Ended);

        if (SimulateTouchWithMouse && _touchCount < _touches.Length)
        {
            var down = _current.PointerButtons[0];
            var wasDown = _previous.PointerButtons[0];
            if (down || wasDown)
            {
                var position = _current.MousePosition;
                TouchPhase phase;
                if (down && !wasDown)
                    phase = TouchPhase.Began;
                else if (!down)
                    phase = TouchPhase.Ended;
                else
                    phase = _current.MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches[_touchCount++] = new Touch(0, position, phase == TouchPhase.Began ? Vector2.Zero : _current.MouseDelta, phase);
            }
        }
    }

    private static int FindTouch(InputSnapshot s, int id)
    {
        for (var i = 0; i < s.TouchCount; i++)
            if (s.TouchIds[i] == id)
                return i;
        return -1;
    }

    // Keys and mouse buttons

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => Held(_current, key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => Held(_current, key) && !Held(_previous, key);

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(KeyCode key) => !Held(_current, key) && Held(_previous, key);

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (var k in _current.Keys)
                if (k)
                    return true;
            return false;
        }
    }

    /// <summary>True in a frame where some key or mouse button went down.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < InputSnapshot.KeySlots; i++)
                if (_current.Keys[i] && !_previous.Keys[i])
                    return true;
            return false;
        }
    }

    private static bool Held(InputSnapshot s, KeyCode key)
    {
        var k = (int)key;
        return k > 0 && k < InputSnapshot.KeySlots && s.Keys[k];
    }

    /// <summary>True while a mouse button is held (0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _current.MouseButtons[button];

    /// <summary>True in the frame a mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _current.MouseButtons[button] && !_previous.MouseButtons[button];

    /// <summary>True in the frame a mouse button came up.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_current.MouseButtons[button] && _previous.MouseButtons[button];

    /// <summary>True while the mouse itself holds a button (no gamepad stand-in): what the UI's pointer reads.</summary>
    public bool GetPointerButton(int button) => (uint)button < 3 && _current.PointerButtons[button];

    /// <summary>True in the frame the mouse itself pressed a button.</summary>
    public bool GetPointerButtonDown(int button) => (uint)button < 3 && _current.PointerButtons[button] && !_previous.PointerButtons[button];

    /// <summary>True in the frame the mouse itself let go of a button.</summary>
    public bool GetPointerButtonUp(int button) => (uint)button < 3 && !_current.PointerButtons[button] && _previous.PointerButtons[button];

    /// <summary>Pointer position in screen pixels from the top left.</summary>
    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>Mouse movement this frame in pixels, y down.</summary>
    public Vector2 MouseDelta => _current.MouseDelta;

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public float MouseScrollDelta => _current.MouseWheel;

    /// <summary>The screen's size in pixels.</summary>
    public Vector2 ScreenSize => _current.ScreenSize;

    // Axes and buttons by name

    /// <summary>The named axis, eased; 0 (with one warning) for a name that is not defined.</summary>
    public float GetAxis(string name) => FindAxis(name) is { } a ? a.Value : 0f;

    /// <summary>
    /// Whether the named axis's value this frame is pointer movement (a distance in pixels times
    /// the axis's pointer sensitivity) rather than a key, stick or on-screen rate; false for a name
    /// that is not defined.
    /// </summary>
    public bool IsPointerMotion(string name) => _axes.TryGetValue(name, out var a) && a.FromPointer;

    /// <summary>The named axis without easing: −1, 0 or 1 from keys, the stick as it is.</summary>
    public float GetAxisRaw(string name) => FindAxis(name) is { } a ? a.Raw : 0f;

    /// <summary>True while the named button is held.</summary>
    public bool GetButton(string name) => FindButton(name) is { } b && b.Held;

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => FindButton(name) is { } b && b.Held && !b.WasHeld;

    /// <summary>True in the frame the named button came up.</summary>
    public bool GetButtonUp(string name) => FindButton(name) is { } b && !b.Held && b.WasHeld;

    /// <summary>Makes a named button with no keys when there is none of that name, so an on-screen button can hold it.</summary>
    public void EnsureButton(string name)
    {
        if (!_buttons.ContainsKey(name))
            DefineButton(new InputButton(name));
    }

    /// <summary>
    /// An on-screen button holds or lets go of a named button (made if missing). The change shows at
    /// once: a press makes <see cref="GetButtonDown"/> true for the rest of this frame.
    /// </summary>
    public void SetVirtualButton(string name, bool down)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new InputButton(name);
            DefineButton(b);
        }
        b.VirtualHeld = down;
        b.Held = b.DeviceHeld || down;
    }

    /// <summary>An on-screen stick sets a named axis's value (−1 to 1) until set again.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (FindAxis(name) is { } a)
        {
            a.Virtual = Math.Clamp(value, -1f, 1f);
            a.Value = Largest(a.Value, a.Virtual);
            a.Raw = Largest(a.Raw, a.Virtual);
        }
    }

    private InputAxis? FindAxis(string name)
    {
        if (_axes.TryGetValue(name, out var a))
            return a;
        Warn("Input axis", name);
        return null;
    }

    private InputButton? FindButton(string name)
    {
        if (_buttons.TryGetValue(name, out var b))
            return b;
        Warn("Input button", name);
        return null;
    }

    private void Warn(string kind, string name)
    {
        if (_warned.Add(name))
            World.Log.Warning($"{kind} \"{name}\" is not defined.");
    }

    // Touches

    /// <summary>Touches this frame, ended ones included in the frame they ended.</summary>
    public int TouchCount => _touchCount;

    /// <summary>One of this frame's touches.</summary>
    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _touchCount);
        return _touches[index];
    }

    // Gamepad

    /// <summary>Whether a gamepad is connected.</summary>
    public bool IsGamepadConnected => _current.GamepadConnected;

    /// <summary>True while a gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => _current.GamepadConnected && _current.GamepadButtons[(int)button];

    /// <summary>True in the frame a gamepad button went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => GetGamepadButton(button) && !(_previous.GamepadConnected && _previous.GamepadButtons[(int)button]);

    /// <summary>A gamepad axis as reported (no dead zone).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _current.GamepadConnected ? _current.GamepadAxes[(int)axis] : 0f;
}
