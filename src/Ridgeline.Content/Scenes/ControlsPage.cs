using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Works the Controls page: shows the bindings of the device last used (the gamepad's after a pad
/// press, keyboard and mouse's after a key or the mouse), turning to the other as the player picks it
/// up while no row waits; the tabs still show either. It waits for a new key or button after a row is pressed and
/// binds it (a key in use is swapped with the action that had it), and resets to the defaults.
/// Escape cancels a wait, else closes the page.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public Button? keyboardTab;
    public Button? gamepadTab;
    public Button[] rows = [];
    public Label[] rowLabels = [];
    public Button? resetButton;
    public SceneObject? prompt;
    public Label? promptLabel;

    private InputBindings? _bindings;
    private bool _gamepad;
    private int _waitingRow = -1;
    private int _waitFrom;
    private int _deviceChanges;

    /// <summary>A page over a paused game still works.</summary>
    public ControlsPage() => RunWhilePaused = true;

    /// <summary>Whether the page shows the gamepad's bindings.</summary>
    public bool ShowsGamepad => _gamepad;

    /// <summary>The row waiting for a key, or -1.</summary>
    public int WaitingRow => _waitingRow;

    /// <inheritdoc />
    protected override void Awake()
    {
        _bindings = Ridgeline.Engine.Inputs.Input.Of(World).Bindings;
        _bindings.Changed += Refresh;
        if (keyboardTab != null)
            keyboardTab.Clicked += () => ShowDevice(false);
        if (gamepadTab != null)
            gamepadTab.Clicked += () => ShowDevice(true);
        if (resetButton != null)
            resetButton.Clicked += () => _bindings.ResetToDefaults();
        for (var i = 0; i < rows.Length; i++)
        {
            var row = i;
            rows[i].Clicked += () => BeginWait(row);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _gamepad = DeviceWords.UsesPad(World);
        _deviceChanges = Ridgeline.Engine.Inputs.Input.Of(World).DeviceChanges;
        EndWait();
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_bindings != null)
            _bindings.Changed -= Refresh;
    }

    /// <summary>Shows the gamepad's bindings, or those of keyboard and mouse.</summary>
    public void ShowDevice(bool gamepad)
    {
        _gamepad = gamepad;
        EndWait();
        Refresh();
    }

    /// <summary>Waits for the key or button that <paramref name="row"/>'s action is to have.</summary>
    public void BeginWait(int row)
    {
        if (_bindings == null || row < 0 || row >= _bindings.All.Count)
            return;
        if (_gamepad && _bindings.All[row].Pad == null)
            return;
        _waitingRow = row;
        // The press that chose the row is not the answer.
        _waitFrom = Time.FrameCount + 1;
        if (promptLabel != null)
            promptLabel.Text = (_gamepad ? "Press a gamepad button for " : "Press a key for ") + _bindings.All[row].DisplayName;
        if (prompt != null)
            prompt.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Ridgeline.Engine.Inputs.Input.Of(World);
        if (_waitingRow < 0 && input.DeviceChanges != _deviceChanges)
        {
            // A mouse click on a tab is the mouse in use too: only a change of device turns the page,
            // so the tab the player chose stays.
            _deviceChanges = input.DeviceChanges;
            var pad = DeviceWords.UsesPad(World);
            if (pad != _gamepad)
                ShowDevice(pad);
        }
        if (_waitingRow < 0)
        {
            var ui = UiSystem.Of(World);
            if (ui.Expanded == null && !ui.CancelConsumed && input.GetButtonDown("Cancel"))
                SceneObject.SetActive(false);
            return;
        }
        if (Time.FrameCount < _waitFrom)
            return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            EndWait();
            return;
        }
        var action = _bindings!.All[_waitingRow].Action;
        if (_gamepad)
        {
            if (input.TryGetGamepadButtonDown(out var button))
            {
                _bindings.RebindPad(action, button, out _);
                EndWait();
            }
            return;
        }
        if (input.TryGetKeyDown(out var key) && InputBindings.IsBindable(key))
        {
            _bindings.RebindKey(action, key, out _);
            EndWait();
        }
    }

    private void EndWait()
    {
        _waitingRow = -1;
        if (prompt != null)
            prompt.SetActive(false);
    }

    private void Refresh()
    {
        if (_bindings == null)
            return;
        var all = _bindings.All;
        for (var i = 0; i < rows.Length && i < all.Count; i++)
        {
            var b = all[i];
            rows[i].Text = _gamepad ? b.Pad is { } pad ? ControlNames.Of(pad) : "Left stick" : ControlNames.Of(b.Key);
            rows[i].Dimmed = _gamepad && b.Pad == null;
        }
        if (keyboardTab != null)
            keyboardTab.Dimmed = _gamepad;
        if (gamepadTab != null)
            gamepadTab.Dimmed = !_gamepad;
    }
}
