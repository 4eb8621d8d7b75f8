using Raylib_cs;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;

namespace Ridgeline.Desktop;

/// <summary>The device's settings (quality, frame rate, cursor) carried into the window between frames.</summary>
internal sealed partial class FrameLoop
{
    private QualityProfile _chosen;
    private int _qualityVersion = -1;
    private int _targetFps = int.MinValue;
    private int _targetFpsApplied;
    private CursorLockMode _cursor = CursorLockMode.None;
    private bool _cursorVisible = true;

    private bool _escapeFreed;
    private Scene? _freedIn;

    /// <summary>
    /// Escape hands a locked cursor back to the player (to reach the save button, or another
    /// window) and a second Escape gives it back to the game, within the same scene.
    /// </summary>
    private void ToggleCursorRelease()
    {
        var device = world.Device;
        if (device.CursorLockState == CursorLockMode.Locked)
        {
            device.CursorLockState = CursorLockMode.None;
            _escapeFreed = true;
            _freedIn = world.Scenes.ActiveScene;
        }
        else if (_escapeFreed && ReferenceEquals(_freedIn, world.Scenes.ActiveScene) && device.CursorLockState == CursorLockMode.None)
        {
            device.CursorLockState = CursorLockMode.Locked;
            _escapeFreed = false;
        }
    }

    private void ApplyDevice()
    {
        ApplyDisplay();
        var device = world.Device;
        if (device.QualityVersion != _qualityVersion)
        {
            _qualityVersion = device.QualityVersion;
            var next = QualityProfile.For(device.QualityLevel);
            if (!device.ApplyExpensiveChanges)
            {
                // Keep the shadow map as it is until a change that allows the stall.
                var current = window.Scene.Profile;
                next = next with { Shadows = current.Shadows, ShadowMapSize = current.ShadowMapSize, ShadowRange = current.ShadowRange };
            }
            _chosen = next;
            window.Scene.Profile = adaptive != null ? adaptive.Apply(next) : next;
        }
        if (device.TargetFrameRate != _targetFps)
        {
            _targetFps = device.TargetFrameRate;
            var fps = _targetFps;
            if (fps <= 0)
            {
                var monitor = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                fps = monitor > 0 ? monitor : 60;
            }
            // A frame cap the player chose takes the place of the game's own target.
            if (_frameCap > 0)
                fps = _frameCap;
            Raylib.SetTargetFPS(fps);
            _targetFpsApplied = fps;
        }
        // A full-screen ad needs the pointer for its close button; the game's lock returns after it.
        var lockState = window.Ads.CoversScreen ? CursorLockMode.None : device.CursorLockState;
        var visible = window.Ads.CoversScreen || device.CursorVisible;
        if (lockState != _cursor || visible != _cursorVisible)
        {
            _cursor = lockState;
            _cursorVisible = visible;
            window.Input.DropMouseDelta();
            if (_cursor == CursorLockMode.Locked)
                Raylib.DisableCursor();
            else
            {
                Raylib.EnableCursor();
                if (!_cursorVisible)
                    Raylib.HideCursor();
            }
        }
    }
}
