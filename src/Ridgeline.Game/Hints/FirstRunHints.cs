using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Flow;
using Ridgeline.Game.Settings;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Hints;

/// <summary>
/// Helps a first-time player: the first time the level opens, a panel with the main controls of
/// the device in use, gone at the first action; and a one-line hint the first time a weapon can be
/// picked up and the first time a magazine runs dry. Each is shown once ever: the store remembers it
/// as soon as it is shown.
/// </summary>
public sealed class FirstRunHints : Behaviour
{
    public const string ControlsSeenKey = "HintControlsSeen";
    public const string PickupSeenKey = "HintPickupSeen";
    public const string EmptyMagazineSeenKey = "HintEmptyMagazineSeen";

    // The aim-first hint is once a run, not once ever, so it has no stored key; this names its line.
    private const string AimFirstLine = "AimFirst";

    /// <summary>Seconds of game time a one-line hint stays.</summary>
    public float lineSeconds = 4f;

    /// <summary>Leaves the controls panel out without counting it as seen (runs no player watches).</summary>
    public bool skipControlsPanel;

    /// <summary>The controls panel.</summary>
    public SceneObject? controlsPanel;

    /// <summary>The panel's lines of controls.</summary>
    public Label? controlsText;

    /// <summary>The one-line hint.</summary>
    public Label? lineLabel;

    /// <summary>The controls panel's last line, which says how to put it away on the device in use.</summary>
    public Label? dismissLabel;

    /// <summary>The player the one-line hints speak of: a hint goes the moment it is no longer true of it. Found by its tag when not set.</summary>
    public Halcyra.PlayerController? player;

    private float _lineLeft;
    private string? _lineFor;
    private bool _waitForRelease;
    private bool _aimFirstShown;

    /// <summary>The level's hints, for the player's code to call; null outside the level.</summary>
    public static FirstRunHints? Current { get; private set; }

    /// <summary>Whether the controls panel is up.</summary>
    public bool ShowsControls => controlsPanel != null && controlsPanel.ActiveSelf;

    /// <summary>The one-line hint on screen, or null.</summary>
    public string? Line => lineLabel != null && lineLabel.SceneObject.ActiveSelf ? lineLabel.Text : null;

    /// <inheritdoc />
    protected override void Awake()
    {
        Current = this;
        ShowLine(null);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (player == null)
        {
            var tagged = World.FindWithTag("Player");
            player = tagged != null ? tagged.GetComponent<Halcyra.PlayerController>() : null;
        }
        var store = World.Store;
        if (skipControlsPanel || store.GetInt(ControlsSeenKey, 0) == 1)
        {
            Show(controlsPanel, false);
            return;
        }
        if (controlsText != null)
            controlsText.Text = ControlsText();
        if (dismissLabel != null)
            dismissLabel.Text = DismissText();
        Show(controlsPanel, true);
        MarkSeen(ControlsSeenKey);
        // A key still down from the menu is not the player's answer to the panel.
        _waitForRelease = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (ShowsControls)
        {
            var acted = AnyAction();
            if (_waitForRelease)
                _waitForRelease = acted;
            else if (acted)
                Show(controlsPanel, false);
        }
        if (!_aimFirstShown && !ShowsControls)
            WatchFireWithoutAim();
        if (_lineLeft > 0f)
        {
            _lineLeft -= Time.DeltaTime;
            if (_lineLeft <= 0f || !StillTrue())
                ShowLine(null);
        }
    }

    // A prompt to take a weapon is over once none is in reach (taken, or walked away from); one to
    // reload once the magazine has rounds again, a reload has begun or the weapon left the hands.
    private bool StillTrue()
    {
        if (player == null)
            return true;
        if (_lineFor == PickupSeenKey)
            return player.currentPickUpItem != null;
        if (_lineFor == AimFirstLine)
            return !player.IsAiming && player.currentEquipedWeapon != null;
        if (_lineFor == EmptyMagazineSeenKey)
        {
            var weapon = player.currentEquipedWeapon;
            return weapon != null && weapon.currentAmmo == 0 && !player.IsReloading();
        }
        return true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    /// <summary>A weapon is within reach: the first time ever, tells how to take it.</summary>
    public void WeaponInReach()
    {
        if (Due(PickupSeenKey))
            ShowLine(Press(true) + " " + KeyName(InputBindings.Actions.Pickup) + " to pick up the weapon", PickupSeenKey);
    }

    /// <summary>The text that says aiming comes first, for the device in use.</summary>
    public string AimFirstText()
    {
        if (Touch)
            return "Tap AIM first, then FIRE";
        return "Aim first (" + KeyName(InputBindings.Actions.Aim) + "), then fire";
    }

    // Fire pressed with a weapon in hand but no aim does nothing by design; the first time in a run,
    // say why, in the device's own words.
    private void WatchFireWithoutAim()
    {
        if (player == null || player.currentEquipedWeapon == null || player.IsAiming || World.Time.Paused)
            return;
        if (!Halcyra.PlayerKeys.FirePressed(EngineInput.Of(World), Touch))
            return;
        _aimFirstShown = true;
        ShowLine(AimFirstText(), AimFirstLine);
    }

    // "Press" for a key or a pad button, "Tap" for an on-screen button.
    private static string Press(bool capital) => Touch ? (capital ? "Tap" : "tap") : (capital ? "Press" : "press");

    private string DismissText()
    {
        if (Touch)
            return "Tap to play";
        return EngineInput.Of(World).IsGamepadConnected ? "Press any button to play" : "Press any key to play";
    }

    /// <summary>
    /// A magazine ran dry: the first time ever that a reload would fill it, tells how to reload. With
    /// no rounds in reserve there is nothing to reload, so the hint waits for a dry magazine that can.
    /// </summary>
    public void MagazineEmpty()
    {
        var weapon = player != null ? player.currentEquipedWeapon : null;
        if (weapon != null && weapon.totalAmmo <= 0)
            return;
        if (Due(EmptyMagazineSeenKey))
            ShowLine("Magazine empty: " + Press(false) + " " + KeyName(InputBindings.Actions.Reload) + " to reload", EmptyMagazineSeenKey);
    }

    // The text is made only when the hint is shown, since the game asks on every frame it applies.
    private bool Due(string key)
    {
        if (World.Store.GetInt(key, 0) == 1)
            return false;
        MarkSeen(key);
        return true;
    }

    private void ShowLine(string? text, string? about = null)
    {
        _lineFor = text != null ? about : null;
        if (lineLabel == null)
            return;
        if (text != null)
            lineLabel.Text = text;
        lineLabel.SceneObject.SetActive(text != null);
        _lineLeft = text != null ? lineSeconds : 0f;
    }

    private void MarkSeen(string key)
    {
        World.Store.SetInt(key, 1);
        World.Store.Flush();
    }

    private bool AnyAction()
    {
        var input = EngineInput.Of(World);
        if (input.AnyKey || input.TouchCount > 0)
            return true;
        return input.IsGamepadConnected && input.TryGetGamepadButtonDown(out _);
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown)
            o.SetActive(shown);
    }

    private static bool Touch => InputMode.Touch;

    private string KeyName(string action)
    {
        var input = EngineInput.Of(World);
        if (Touch)
            return action == InputBindings.Actions.Pickup ? "PICK" : "R";
        if (input.IsGamepadConnected && input.Bindings.PadOf(action) is { } pad)
            return ControlNames.Of(pad);
        return ControlNames.Of(input.Bindings.KeyOf(action));
    }

    private string ControlsText()
    {
        var input = EngineInput.Of(World);
        if (Touch)
            return "Left stick: move    Drag the right half: look\nAIM, then FIRE to shoot    JUMP    R: reload\nPICK: take a weapon    II: pause\nRUN: sprint    ROLL: dodge roll    SHOVE: shove";
        var b = input.Bindings;
        if (input.IsGamepadConnected)
            return "Left stick: move    Right stick: look\n" + Pad(b, InputBindings.Actions.Aim) + ": aim    " + Pad(b, InputBindings.Actions.Fire) + ": fire    "
                + Pad(b, InputBindings.Actions.Jump) + ": jump\n" + Pad(b, InputBindings.Actions.Reload) + ": reload    "
                + Pad(b, InputBindings.Actions.Pickup) + ": pick up    Start: pause\n"
                + Pad(b, InputBindings.Actions.Sprint) + ": sprint    " + Pad(b, InputBindings.Actions.Dodge) + ": dodge roll    " + Pad(b, InputBindings.Actions.Shove) + ": shove    " + Pad(b, InputBindings.Actions.ShoulderSwap) + ": swap shoulder";
        return Key(b, InputBindings.Actions.MoveForward) + " " + Key(b, InputBindings.Actions.MoveLeft) + " " + Key(b, InputBindings.Actions.MoveBack) + " " + Key(b, InputBindings.Actions.MoveRight)
            + ": move    Mouse: look\n" + Key(b, InputBindings.Actions.Aim) + ": aim    " + Key(b, InputBindings.Actions.Fire) + ": fire\n"
            + Key(b, InputBindings.Actions.Jump) + ": jump    " + Key(b, InputBindings.Actions.Reload) + ": reload    "
            + Key(b, InputBindings.Actions.Pickup) + ": pick up    Esc: pause\n"
            + Key(b, InputBindings.Actions.Sprint) + ": sprint    " + Key(b, InputBindings.Actions.Dodge) + ": dodge roll    " + Key(b, InputBindings.Actions.Shove) + ": shove    " + Key(b, InputBindings.Actions.ShoulderSwap) + ": swap shoulder";
    }

    private static string Key(InputBindings b, string action) => ControlNames.Of(b.KeyOf(action));

    private static string Pad(InputBindings b, string action) => b.PadOf(action) is { } p ? ControlNames.Of(p) : "-";
}
