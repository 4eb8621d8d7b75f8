using System.Diagnostics;
using Raylib_cs;
using Ridgeline.Content;
using Ridgeline.Desktop.Platform;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Desktop.Runners;
using Ridgeline.Desktop.Ui;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;

namespace Ridgeline.Desktop;

/// <summary>The game in a native window.</summary>
public static class WindowHost
{
    /// <summary>Longest frame the world is stepped by; a longer stall is not caught up.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Runs the game in a window until it closes; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        if (!InputScript.TryLoad(options.InputScript, out var script))
            return Program.UsageExitCode;
        if (DisplayCheck.Problem() is { } noScreen)
        {
            Console.Error.WriteLine($"{DesktopWindow.NoWindowMessage} ({noScreen})");
            return 1;
        }
        Ridgeline.Content.Scenes.GameManagerObject.MobileControl = options.Touch;
        using var session = GameSession.Create(options.Seed, new TextWriterSink(Console.Out));
        var world = session.World;
        // A run counted in frames (or driven by a script) steps 1/60 s a frame: the ad network
        // answers in that game time too, so what has happened by frame N is the same on every run.
        if (options.Frames != null || script != null)
            AdsSystem.InstallOnGameClock(world);
        GameScenes.AddShowcase(world, options.Scene);
        if (world.Scenes.GetBuildIndex(options.Scene) < 0)
        {
            Console.Error.WriteLine($"Unknown scene {DataValues.Quote(options.Scene)}.");
            return Program.UsageExitCode;
        }
        if (options.Quality is { } q)
        {
            if (q >= world.Device.QualityLevelNames.Count)
            {
                Console.Error.WriteLine($"--quality must be 0 to {world.Device.QualityLevelNames.Count - 1}.");
                return Program.UsageExitCode;
            }
            world.Device.SetQualityLevel(q, true);
        }

        using var window = DesktopWindow.Open(options.Width, options.Height, QualityProfile.For(world.Device.QualityLevel).Msaa, world.Log);
        if (window == null)
            return 1;
        world.Scenes.PrepareOnWorkerThread = true;
        world.Scenes.MinimumLoadSeconds = options.LoadSeconds;
        if (options.Offline)
            world.Device.SimulatedReachability = NetworkReachability.NotReachable;
        world.Scenes.OpenNow(options.Scene);
        if (options.Undying)
            Ridgeline.Content.Actors.PlayerCharacter.MakeUndying(world);
        if (options.PreviewInterstitial)
            InterstitialPreview.Start(world);
        if (options.Touch)
            Input.Of(world).SimulateTouchWithMouse = true;
        window.NavOverlay.Visible = options.NavOverlay;
        window.FrameStats.Visible = options.NavOverlay;
        using var signals = new QuitSignals();
        // A run of a set number of frames or a script takes the same pictures on any machine, so it
        // never trades looks for speed; a free-running window does unless told not to.
        var adaptive = new AdaptiveQuality(world.Log, options.AdaptiveFloor) { Enabled = options.AdaptiveQuality && options.Frames == null && script == null };
        var pilot = options.Autoplay ? new Ridgeline.Content.Autoplay.AutoPilot(options.Seed) : null;
        var loop = new FrameLoop(world, window, script, signals, adaptive, pilot);
        var ran = loop.Run(options.Frames, options.Screenshot);
        if (signals.Received is { } signal)
            world.Log.Info($"Quitting on {signal}.");
        world.NotifyApplicationQuit();
        return ran ? 0 : 1;
    }
}

/// <summary>The window and what draws, plays and reads input in it.</summary>
internal sealed class DesktopWindow : IDisposable
{
    private DesktopWindow(Log log)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Scene = new SceneRenderer();
        Ui = new UiRenderer(Path.Combine(assets, "fonts"));
        Audio = new RaylibAudio(log);
        Input = new RaylibInput();
        Ads = new AdOverlay(Path.Combine(assets, "fonts"));
        NavOverlay = new NavOverlay();
        FrameStats = new FrameStatsOverlay();
    }

    /// <summary>The navigation overlay, toggled with F3.</summary>
    public NavOverlay NavOverlay { get; }

    /// <summary>The frame rate and the frame's costs, toggled with F3 beside the navigation overlay.</summary>
    public FrameStatsOverlay FrameStats { get; }

    public SceneRenderer Scene { get; }

    public UiRenderer Ui { get; }

    public RaylibAudio Audio { get; }

    public RaylibInput Input { get; }

    public AdOverlay Ads { get; }

    /// <summary>What the game says when there is no screen for its window.</summary>
    public const string NoWindowMessage = "Could not open a window. Is a display available (DISPLAY set, or Xvfb running)?";

    /// <summary>Opens the window; null (with the reason printed) when there is no screen to open it on.</summary>
    public static DesktopWindow? Open(int width, int height, bool msaa, Log log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling can only be chosen as the window opens; a later quality change keeps it.
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Ridgeline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindowMessage);
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Branding.WindowIcon.Apply();
        try
        {
            return new DesktopWindow(log);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        Ui.Dispose();
        Audio.Dispose();
        Ads.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// One frame after another: input, a world step of the real frame time, drawing, sound. Device
/// settings (frame rate, cursor, quality) are applied between frames when they change.
/// </summary>
internal sealed class FrameLoop(World world, DesktopWindow window, InputScript? script = null, QuitSignals? signals = null, AdaptiveQuality? adaptive = null, Ridgeline.Content.Autoplay.AutoPilot? pilot = null)
{
    private QualityProfile _chosen;
    private int _qualityVersion = -1;
    private int _targetFps = int.MinValue;
    private int _targetFpsApplied;
    private CursorLockMode _cursor = CursorLockMode.None;
    private bool _cursorVisible = true;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs until the window closes, the game quits or <paramref name="frames"/> have been drawn.</summary>
    public bool Run(int? frames, string? screenshot)
    {
        var input = Input.Of(world);
        var overlay = script?.Overlay(window.Input);
        if (pilot != null)
            pilot.Devices = window.Input;
        var devices = pilot ?? overlay ?? (IInputBackend)window.Input;
        input.Backend = window.Ads.Attach(world, devices);
        UiSystem.Of(world);
        RenderRegistry.Of(world);
        ApplyDevice();
        // A stall longer than this is not caught up; the world counts what it drops.
        world.Time.MaximumDeltaTime = WindowHost.MaxFrameTime;
        var last = _clock.Elapsed.TotalSeconds;
        var ok = true;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && signals?.Requested != true && (frames == null || Frames < frames))
        {
            var now = _clock.Elapsed.TotalSeconds;
            // A run of a given number of frames, or one driven by a script written in frames, takes
            // 1/60 s of game time a frame however fast the machine draws: what has happened by frame N
            // does not depend on the machine's load.
            var real = (float)(now - last);
            var dt = Frames == 0 || frames != null || script != null ? 1f / 60f : real;
            last = now;
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                window.NavOverlay.Visible = !window.NavOverlay.Visible;
                window.FrameStats.Visible = window.NavOverlay.Visible;
            }

            if (script != null)
                script.BeforeStep(Frames, overlay!, world);
            world.Device.HasFocus = script?.Unfocused != true && Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            pilot?.Think(world);
            world.Step(dt);
            window.FrameStats.Observe(world, real);
            // Read through the engine's input, so a scripted Escape frees the cursor like a real one.
            // In the level Escape pauses, and the pause frees the cursor.
            if (input.GetKeyDown(KeyCode.Escape) && Ridgeline.Game.Pause.LevelPause.Current == null)
                ToggleCursorRelease();
            ApplyDevice();
            // The first frame's time is the window opening, not drawing.
            if (Frames > 0 && adaptive != null && adaptive.Observe(real, _targetFpsApplied))
                window.Scene.Profile = adaptive.Apply(_chosen);

            var lastFrame = frames != null && Frames + 1 >= frames;
            Raylib.BeginDrawing();
            DrawFrame(dt);
            if (lastFrame && screenshot != null)
                ok &= Screenshots.Capture(screenshot);
            if (script != null)
                foreach (var shot in script.ShotsAfter(Frames, world, Console.Out))
                    ok &= Screenshots.Capture(shot);
            Raylib.EndDrawing();
            window.Audio.Update(world, dt);
            Frames++;
        }
        // Without a frame count there is no last frame to catch: the picture is the one the window
        // shows as it closes (the player closing it, the game quitting, a signal).
        if (frames == null && screenshot != null)
        {
            Raylib.BeginDrawing();
            DrawFrame(0f);
            ok &= Screenshots.Capture(screenshot);
            Raylib.EndDrawing();
        }
        return ok;
    }

    /// <summary>Draws the world and its widgets into the window.</summary>
    public void DrawFrame(float dt)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        window.Scene.Draw(world, w, h, dt);
        window.NavOverlay.Draw(world, w, h);
        window.Ui.Draw(world, w, h);
        window.FrameStats.Draw(h);
        window.Ads.Draw(w, h);
    }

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
