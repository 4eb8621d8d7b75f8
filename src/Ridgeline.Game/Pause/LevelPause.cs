using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Flow;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Pause;

/// <summary>Where the level's time stands.</summary>
public enum PauseState
{
    /// <summary>The game runs.</summary>
    Running,

    /// <summary>Stopped behind the pause menu (or one of its pages).</summary>
    Menu,

    /// <summary>Stopped while a full-screen ad covers the screen.</summary>
    Ad,

    /// <summary>Still stopped, counting 3-2-1 before the game takes over again.</summary>
    Countdown,
}

/// <summary>
/// Stops the level's game time and runs its pause menu. Escape, the Pause binding (P, gamepad
/// Start) or the on-screen pause button stop the game behind the menu; so does the window losing
/// focus. A full-screen ad stops the game while it covers the screen, as a phone app stops behind
/// one, so nothing strikes a player who cannot see. Resuming counts 3-2-1 in real time with the
/// game still stopped, then clears held input so no press made in the menu fires or jumps.
/// </summary>
public sealed partial class LevelPause : Behaviour
{
    /// <summary>Seconds of the resume countdown.</summary>
    public float countdownSeconds = 3f;

    /// <summary>The pause menu's panel.</summary>
    public SceneObject? menuPanel;

    /// <summary>The big countdown number.</summary>
    public Label? countdownLabel;

    /// <summary>The pages opened from the menu (settings, controls); while one is open, Escape is its own.</summary>
    public SceneObject?[] pages = [];

    /// <summary>The level's director, whose ad-gated save the menu's Save runs.</summary>
    public EnemySpawner? spawner;

    private static readonly string[] CountdownTexts = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private PauseState _state;
    private float _countdownLeft;
    private bool _hadFocus = true;
    private bool _pageOpenBefore;
    private bool _leaving;
    private PauseState _beforeAd;

    /// <summary>The open level's pause, or null.</summary>
    public static LevelPause? Current { get; private set; }

    /// <summary>Where the level's time stands now.</summary>
    public PauseState State => _state;

    /// <summary>Real seconds left of the resume countdown; 0 when not counting.</summary>
    public float CountdownLeft => _state == PauseState.Countdown ? _countdownLeft : 0f;

    /// <summary>Whether game time is stopped now.</summary>
    public bool IsPaused => _state != PauseState.Running;

    /// <inheritdoc />
    protected override void Awake()
    {
        Current = this;
        RunWhilePaused = true;
        ShowMenu(false);
        ShowCountdown(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_state == PauseState.Ad)
            return;
        var device = World.Device;
        var focused = device.HasFocus;
        if (_hadFocus && !focused && _state == PauseState.Running || _hadFocus && !focused && _state == PauseState.Countdown)
            Pause();
        _hadFocus = focused;

        if (PausePressed() && !_pageOpenBefore && !AnyPageOpen())
        {
            if (_state == PauseState.Menu)
                Resume();
            else
                Pause();
        }

        if (_state == PauseState.Countdown)
        {
            _countdownLeft -= Time.UnscaledDeltaTime;
            if (_countdownLeft <= 0f)
                GoOn();
            else
                ShowCountdownNumber();
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // After everything of the frame, so an ad asked for anywhere in it stops the very next frame.
        var covered = AdCoversScreen();
        if (covered && _state != PauseState.Ad)
            HoldForAd();
        else if (!covered && _state == PauseState.Ad)
        {
            AfterAd();
        }
        _pageOpenBefore = AnyPageOpen();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // Another scene takes over: its time runs.
        if (!World.IsDisposed)
            World.Time.Paused = false;
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    /// <summary>Stops the game behind the pause menu.</summary>
    public void Pause()
    {
        if (_state == PauseState.Ad)
        {
            _beforeAd = PauseState.Menu;
            return;
        }
        _state = PauseState.Menu;
        ShowCountdown(false);
        ShowMenu(true);
        Apply();
    }

    /// <summary>Closes the menu and counts down to the game going on.</summary>
    public void Resume()
    {
        if (_state is not (PauseState.Menu or PauseState.Countdown))
            return;
        ClosePages();
        ShowMenu(false);
        _state = PauseState.Countdown;
        _countdownLeft = countdownSeconds;
        ShowCountdown(true);
        ShowCountdownNumber();
        Apply();
        if (_countdownLeft <= 0f)
            GoOn();
    }

    private void HoldForAd()
    {
        _beforeAd = _state;
        _state = PauseState.Ad;
        ShowMenu(false);
        ShowCountdown(false);
        Apply();
    }

    private void AfterAd()
    {
        if (_leaving)
        {
            // The game is on its way out: the save's wait runs in game time from here. A save the
            // store refuses leaves the level running, and later ads count down again.
            _leaving = false;
            GoOn();
            return;
        }
        _state = PauseState.Menu;
        if (_beforeAd == PauseState.Menu)
            Pause();
        else
            Resume();
    }

    private void GoOn()
    {
        _state = PauseState.Running;
        ShowCountdown(false);
        ShowMenu(false);
        EngineInput.Of(World).ClearHeld();
        Apply();
    }

    private bool PausePressed()
    {
        var input = EngineInput.Of(World);
        return input.GetKeyDown(Engine.Inputs.KeyCode.Escape) || input.Bindings.GetDown(Engine.Inputs.InputBindings.Actions.Pause);
    }

    private bool AdCoversScreen() => AdsSystem.Of(World).Sdk.Screen.IsShowingFullScreen;

    private void Apply()
    {
        World.Time.Paused = _state != PauseState.Running;
        // In play the stick and A belong to the game; in the menu they walk and press its buttons.
        UiSystem.Of(World).NavigationEnabled = _state != PauseState.Running;
        var device = World.Device;
        if (_state == PauseState.Running)
        {
            if (!InputMode.Touch)
                device.CursorLockState = CursorLockMode.Locked;
        }
        else
        {
            device.CursorLockState = CursorLockMode.None;
        }
    }

    private bool AnyPageOpen()
    {
        foreach (var page in pages)
            if (page != null && page.ActiveSelf)
                return true;
        return false;
    }

    private void ClosePages()
    {
        foreach (var page in pages)
            if (page != null && page.ActiveSelf)
                page.SetActive(false);
    }

    private void ShowMenu(bool shown)
    {
        if (menuPanel != null && menuPanel.ActiveSelf != shown)
            menuPanel.SetActive(shown);
        if (!shown)
            ClosePages();
    }

    private void ShowCountdown(bool shown)
    {
        if (countdownLabel != null && countdownLabel.SceneObject.ActiveSelf != shown)
            countdownLabel.SceneObject.SetActive(shown);
    }

    private void ShowCountdownNumber()
    {
        if (countdownLabel == null)
            return;
        var n = Math.Clamp((int)MathF.Ceiling(_countdownLeft), 1, CountdownTexts.Length);
        countdownLabel.Text = CountdownTexts[n - 1];
        // The number swells as each second begins and settles as it runs out.
        var fraction = _countdownLeft - MathF.Floor(_countdownLeft);
        countdownLabel.FontSize = 120f + 60f * fraction;
    }
}
