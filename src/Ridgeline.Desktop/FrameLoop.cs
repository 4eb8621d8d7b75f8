using System.Diagnostics;
using Raylib_cs;
using Ridgeline.Desktop.Platform;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Desktop.Runners;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;

namespace Ridgeline.Desktop;

/// <summary>
/// One frame after another: input, a world step of the real frame time, drawing, sound. Device
/// settings (frame rate, cursor, quality) are applied between frames when they change.
/// </summary>
internal sealed partial class FrameLoop(World world, DesktopWindow window, InputScript? script = null, QuitSignals? signals = null, AdaptiveQuality? adaptive = null, Ridgeline.Content.Autoplay.AutoPilot? pilot = null, float stepTime = 1f / 60f, bool crashTest = false)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Scene? _adaptiveScene;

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
            // 1/60 s of game time a frame (or the step rate's) however fast the machine draws: what has happened by frame N
            // does not depend on the machine's load.
            var real = (float)(now - last);
            var dt = Frames == 0 || frames != null || script != null ? stepTime : real;
            last = now;
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                Game.Settings.DisplayPreferences.SetMode(world, world.Display.Mode == WindowMode.Borderless ? WindowMode.Windowed : WindowMode.Borderless);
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
            if (adaptive != null)
            {
                // A new scene is a new load: the quality starts over from the chosen one there.
                var scene = world.Scenes.ActiveScene;
                if (!ReferenceEquals(scene, _adaptiveScene))
                {
                    _adaptiveScene = scene;
                    if (adaptive.Restart())
                        window.Scene.Profile = adaptive.Apply(_chosen);
                }
                // The first frame's time is the window opening, not drawing.
                else if (Frames > 0 && adaptive.Observe(real, _targetFpsApplied))
                    window.Scene.Profile = adaptive.Apply(_chosen);
            }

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
            if (crashTest)
                Diagnostics.CrashTest.Throw();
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
        window.FrameStats.Draw(w, h);
        window.Ads.Draw(w, h);
    }
}
