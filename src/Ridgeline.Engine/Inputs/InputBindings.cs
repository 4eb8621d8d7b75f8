using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Inputs;

/// <summary>One action the player can rebind: a key or mouse button, and a gamepad button or none.</summary>
public sealed class InputBinding
{
    internal InputBinding(string action, string displayName, KeyCode key, GamepadButton? pad)
    {
        Action = action;
        DisplayName = displayName;
        DefaultKey = Key = key;
        DefaultPad = Pad = pad;
    }

    /// <summary>The action's name, as game code asks for it.</summary>
    public string Action { get; }

    /// <summary>What the Controls page calls it.</summary>
    public string DisplayName { get; }

    /// <summary>The key or mouse button now bound.</summary>
    public KeyCode Key { get; internal set; }

    /// <summary>The gamepad button now bound; null for an action the stick plays.</summary>
    public GamepadButton? Pad { get; internal set; }

    /// <summary>The key it has out of the box.</summary>
    public KeyCode DefaultKey { get; }

    /// <summary>The gamepad button it has out of the box.</summary>
    public GamepadButton? DefaultPad { get; }
}

/// <summary>
/// The player's table of actions to keys, mouse buttons and gamepad buttons. No key or button ever
/// serves two actions: binding one already in use swaps it with the action that had it. The named
/// axes "Horizontal" and "Vertical", the gamepad's stand-in keys and the named buttons of the same
/// name follow the table, so code that reads those hears the player's choice too. Each change is
/// kept in the store under keys of its own.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Prefix of the store keys of the keyboard and mouse bindings (int: a <see cref="KeyCode"/>).</summary>
    public const string KeyStorePrefix = "Binding.Key.";

    /// <summary>Prefix of the store keys of the gamepad bindings (int: a <see cref="GamepadButton"/>).</summary>
    public const string PadStorePrefix = "Binding.Pad.";

    /// <summary>Actions, in the order the Controls page lists them.</summary>
    public static class Actions
    {
        public const string MoveForward = "MoveForward";
        public const string MoveBack = "MoveBack";
        public const string MoveLeft = "MoveLeft";
        public const string MoveRight = "MoveRight";
        public const string Aim = "Aim";
        public const string Fire = "Fire";
        public const string Reload = "Reload";
        public const string Jump = "Jump";
        public const string Pickup = "Pickup";
        public const string Switch1 = "Switch1";
        public const string Switch2 = "Switch2";
        public const string Pause = "Pause";
        public const string Sprint = "Sprint";
        public const string Dodge = "Dodge";
        public const string Shove = "Shove";
        public const string ShoulderSwap = "ShoulderSwap";
    }

    private readonly Input _input;
    private readonly InputBinding[] _bindings;
    private Store? _store;

    internal InputBindings(Input input)
    {
        _input = input;
        _bindings =
        [
            new(Actions.MoveForward, "Move forward", KeyCode.W, null),
            new(Actions.MoveBack, "Move back", KeyCode.S, null),
            new(Actions.MoveLeft, "Move left", KeyCode.A, null),
            new(Actions.MoveRight, "Move right", KeyCode.D, null),
            new(Actions.Aim, "Aim", KeyCode.Mouse1, GamepadButton.LeftTrigger),
            new(Actions.Fire, "Fire", KeyCode.Mouse0, GamepadButton.RightTrigger),
            new(Actions.Reload, "Reload", KeyCode.R, GamepadButton.West),
            new(Actions.Jump, "Jump", KeyCode.Space, GamepadButton.South),
            new(Actions.Pickup, "Pick up", KeyCode.E, GamepadButton.North),
            new(Actions.Switch1, "Weapon 1", KeyCode.Alpha1, GamepadButton.LeftShoulder),
            new(Actions.Switch2, "Weapon 2", KeyCode.Alpha2, GamepadButton.RightShoulder),
            new(Actions.Pause, "Pause", KeyCode.P, GamepadButton.Start),
            new(Actions.Sprint, "Sprint", KeyCode.LeftShift, GamepadButton.LeftStick),
            new(Actions.Dodge, "Dodge roll", KeyCode.C, GamepadButton.East),
            new(Actions.Shove, "Shove", KeyCode.V, GamepadButton.RightStick),
            new(Actions.ShoulderSwap, "Swap shoulder", KeyCode.Q, GamepadButton.DpadLeft),
        ];
    }

    /// <summary>Every binding, in the order the Controls page lists them.</summary>
    public IReadOnlyList<InputBinding> All => _bindings;

    /// <summary>Raised after any change: a rebind, a reset or a load.</summary>
    public event Action? Changed;

    /// <summary>The binding of an action, or null for a name that is not one.</summary>
    public InputBinding? Find(string action)
    {
        foreach (var b in _bindings)
            if (b.Action == action)
                return b;
        return null;
    }

    /// <summary>The key or mouse button bound to <paramref name="action"/>, or None.</summary>
    public KeyCode KeyOf(string action) => Find(action)?.Key ?? KeyCode.None;

    /// <summary>The gamepad button bound to <paramref name="action"/>, or null.</summary>
    public GamepadButton? PadOf(string action) => Find(action)?.Pad;

    /// <summary>True while the action's key, mouse button or gamepad button is held.</summary>
    public bool GetHeld(string action) =>
        Find(action) is { } b && (_input.GetKey(b.Key) || b.Pad is { } p && _input.GetGamepadButton(p));

    /// <summary>True in the frame the action's key, mouse button or gamepad button went down.</summary>
    public bool GetDown(string action) =>
        Find(action) is { } b && (_input.GetKeyDown(b.Key) || b.Pad is { } p && _input.GetGamepadButtonDown(p));

    /// <summary>True in the frame the action's key or mouse button came up (and its gamepad button is not held).</summary>
    public bool GetUp(string action) =>
        Find(action) is { } b && _input.GetKeyUp(b.Key) && !(b.Pad is { } p && _input.GetGamepadButton(p));

    /// <summary>
    /// Keys that cannot be bound: Escape pauses and cancels a rebind, F3 and F11 belong to the window.
    /// </summary>
    public static bool IsBindable(KeyCode key) =>
        key != KeyCode.None && key != KeyCode.Escape && key != KeyCode.F3 && key != KeyCode.F11 && Enum.IsDefined(key);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. When another action had it, that
    /// action takes the key <paramref name="action"/> had; its name is returned (else null).
    /// False for an unknown action or a key that cannot be bound.
    /// </summary>
    public bool RebindKey(string action, KeyCode key, out string? swappedWith)
    {
        swappedWith = null;
        var target = Find(action);
        if (target == null || !IsBindable(key))
            return false;
        foreach (var other in _bindings)
        {
            if (ReferenceEquals(other, target) || other.Key != key)
                continue;
            other.Key = target.Key;
            swappedWith = other.Action;
            Persist(other);
        }
        target.Key = key;
        Persist(target);
        Commit();
        return true;
    }

    /// <summary>
    /// Binds gamepad <paramref name="button"/> to <paramref name="action"/>, swapping as
    /// <see cref="RebindKey"/> does. False for an unknown action or one the stick plays.
    /// </summary>
    public bool RebindPad(string action, GamepadButton button, out string? swappedWith)
    {
        swappedWith = null;
        var target = Find(action);
        if (target?.Pad == null)
            return false;
        foreach (var other in _bindings)
        {
            if (ReferenceEquals(other, target) || other.Pad != button)
                continue;
            other.Pad = target.Pad;
            swappedWith = other.Action;
            Persist(other);
        }
        target.Pad = button;
        Persist(target);
        Commit();
        return true;
    }

    /// <summary>Every action back to its out-of-the-box key and button, stored.</summary>
    public void ResetToDefaults()
    {
        foreach (var b in _bindings)
        {
            b.Key = b.DefaultKey;
            b.Pad = b.DefaultPad;
            Persist(b);
        }
        Commit();
    }

    /// <summary>
    /// Reads the bindings kept in <paramref name="store"/> and keeps later changes there. A stored
    /// value that is no key, or a table in which two actions share a key or button, is not used:
    /// that device's bindings start from the defaults, with a warning.
    /// </summary>
    public void Load(Store store)
    {
        _store = store;
        var keysOk = true;
        var padsOk = true;
        foreach (var b in _bindings)
        {
            var key = (KeyCode)store.GetInt(KeyStorePrefix + b.Action, (int)b.DefaultKey);
            keysOk &= IsBindable(key);
            b.Key = key;
            if (b.DefaultPad != null)
            {
                var pad = store.GetInt(PadStorePrefix + b.Action, (int)b.DefaultPad.Value);
                padsOk &= Enum.IsDefined((GamepadButton)pad);
                b.Pad = (GamepadButton)pad;
            }
        }
        for (var i = 0; i < _bindings.Length; i++)
        {
            for (var j = i + 1; j < _bindings.Length; j++)
            {
                keysOk &= _bindings[i].Key != _bindings[j].Key;
                padsOk &= _bindings[i].Pad == null || _bindings[i].Pad != _bindings[j].Pad;
            }
        }
        if (!keysOk || !padsOk)
        {
            _input.WarnOnce("Stored key bindings are not usable; the defaults are in use.");
            foreach (var b in _bindings)
            {
                if (!keysOk)
                    b.Key = b.DefaultKey;
                if (!padsOk)
                    b.Pad = b.DefaultPad;
            }
        }
        Apply();
        Changed?.Invoke();
    }

    private void Persist(InputBinding b)
    {
        if (_store == null)
            return;
        _store.SetInt(KeyStorePrefix + b.Action, (int)b.Key);
        if (b.Pad is { } pad)
            _store.SetInt(PadStorePrefix + b.Action, (int)pad);
    }

    private void Commit()
    {
        _store?.Flush();
        Apply();
        Changed?.Invoke();
    }

    /// <summary>Brings the axes, the gamepad's stand-in keys and the named buttons in line with the table.</summary>
    internal void Apply()
    {
        _input.SetAxisKeys("Horizontal", KeyOf(Actions.MoveRight), KeyOf(Actions.MoveLeft));
        _input.SetAxisKeys("Vertical", KeyOf(Actions.MoveForward), KeyOf(Actions.MoveBack));
        var standIns = _input.GamepadKeys;
        standIns.Clear();
        foreach (var b in _bindings)
        {
            if (b.Pad is not { } pad)
                continue;
            standIns.Add((pad, b.Key));
            _input.SetButtonPad(b.Action, pad);
        }
    }
}
