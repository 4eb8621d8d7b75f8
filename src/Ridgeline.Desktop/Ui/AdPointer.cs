using System.Numerics;
using Ridgeline.Ads;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Desktop.Ui;

/// <summary>
/// Sits between the devices and the engine's input: a press on an ad goes to the ads SDK (close,
/// call to action, banner) and the game never sees it. While a full-screen ad is up the game gets no
/// pointer at all, as the ad covers it.
/// </summary>
internal sealed class AdPointer(IInputBackend inner, AdScreen ads) : IInputBackend
{
    private enum Target
    {
        None,
        Close,
        CallToAction,
        Banner,
    }

    private bool _wasDown;
    private bool _backWasDown;
    private bool _backSwallowed;
    private bool _captured;
    private Target _target;
    private BannerView? _banner;

    /// <inheritdoc />
    public void Poll(InputSnapshot state)
    {
        inner.Poll(state);
        var touch = state.TouchCount > 0;
        var pointer = touch ? state.TouchPositions[0] : state.MousePosition;
        var down = touch || state.MouseButtons[0] || state.Keys[(int)KeyCode.Mouse0];
        var pressed = down && !_wasDown;
        var released = !down && _wasDown;
        _wasDown = down;
        var screen = state.ScreenSize;

        // Escape or the pad's back button close the ad once it can be closed, like its close button.
        var back = state.Keys[(int)KeyCode.Escape] || (state.GamepadConnected && state.GamepadButtons[(int)GamepadButton.East]);
        var backPressed = back && !_backWasDown;
        _backWasDown = back;
        // A back press the ad took stays the ad's until it is let go: held on past the close, it
        // would reach the game as a fresh press and open the pause menu behind the closed ad.
        if (!back)
            _backSwallowed = false;
        else if (ads.FullScreen != null)
            _backSwallowed = true;
        if (_backSwallowed && ads.FullScreen == null)
        {
            state.Keys[(int)KeyCode.Escape] = false;
            state.GamepadButtons[(int)GamepadButton.East] = false;
        }

        if (ads.FullScreen != null)
        {
            if (backPressed)
                ads.Close();
            state.Keys[(int)KeyCode.Escape] = false;
            state.GamepadButtons[(int)GamepadButton.East] = false;
            if (pressed)
                _target = AdLayout.Close(screen).Contains(pointer) ? Target.Close
                    : AdLayout.CallToAction(screen).Contains(pointer) ? Target.CallToAction
                    : Target.None;
            if (released)
            {
                if (_target == Target.Close && AdLayout.Close(screen).Contains(pointer))
                    ads.Close();
                else if (_target == Target.CallToAction && AdLayout.CallToAction(screen).Contains(pointer))
                    ads.ClickFullScreen();
                _target = Target.None;
            }
            Hide(state, includeMotion: true);
            _captured = down;
            return;
        }

        if (pressed)
        {
            _banner = AdLayout.BannerAt(ads, pointer, screen);
            _captured = _banner != null;
            _target = _captured ? Target.Banner : Target.None;
        }
        if (!_captured)
            return;
        if (released)
        {
            if (_target == Target.Banner && _banner != null && ReferenceEquals(AdLayout.BannerAt(ads, pointer, screen), _banner))
                ads.ClickBanner(_banner);
            _banner = null;
            _target = Target.None;
            _captured = false;
        }
        Hide(state, includeMotion: false);
    }

    private static void Hide(InputSnapshot state, bool includeMotion)
    {
        for (var i = 0; i < state.MouseButtons.Length; i++)
        {
            state.MouseButtons[i] = false;
            // A backend may report the buttons as the keys Mouse0 to Mouse2 as well; the engine reads both.
            state.Keys[(int)KeyCode.Mouse0 + i] = false;
        }
        state.TouchCount = 0;
        if (includeMotion)
        {
            state.MouseDelta = Vector2.Zero;
            state.MouseWheel = 0f;
        }
    }
}
