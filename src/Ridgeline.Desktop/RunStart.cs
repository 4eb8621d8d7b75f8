using Ridgeline.Content;
using Ridgeline.Content.Autoplay;
using Ridgeline.Desktop.Runners;
using Ridgeline.Desktop.Ui;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Ads;

namespace Ridgeline.Desktop;

/// <summary>
/// What a run sets up before its first frame, the same in a window and without one: the session
/// with its scenes, the input script, the bot, and the options' scene with what they put over it.
/// </summary>
internal sealed class RunStart : IDisposable
{
    private RunStart(GameSession session, InputScript? script, AutoPilot? pilot)
    {
        Session = session;
        Script = script;
        Pilot = pilot;
    }

    public GameSession Session { get; }

    public World World => Session.World;

    /// <summary>The options' input script, or null.</summary>
    public InputScript? Script { get; }

    /// <summary>The bot that plays, or null when a person (or a script) does.</summary>
    public AutoPilot? Pilot { get; }

    /// <summary>
    /// Reads the options' script and makes the session. A run stepped at a fixed 1/60 s (always
    /// <paramref name="fixedStep"/>, or counted in frames, or scripted) has the ad network answer
    /// in that game time, so what has happened by frame N is the same on every run. Null, with the
    /// problem printed, when the options ask for a script or a scene there is not.
    /// </summary>
    public static RunStart? Begin(DesktopOptions options, ILogSink sink, bool inMemoryStore, bool fixedStep)
    {
        if (!InputScript.TryLoad(options.InputScript, out var script))
            return null;
        Content.Scenes.GameManagerObject.MobileControl = options.Touch;
        // Headless, scripted and bot runs are no player's first level: their keys are no answer to the panel.
        Content.Scenes.HintsPanel.SkipControls = (fixedStep || script != null || options.Autoplay) && script?.KeepsControlsPanel != true;
        Content.Scenes.LevelScene.HitStop = !fixedStep && options.Frames == null && script == null;
        if (options.LogLevel != LogLevel.Info)
            sink = new Diagnostics.LevelFilterSink(sink, options.LogLevel);
        var session = GameSession.Create(options.Seed, sink, inMemoryStore: inMemoryStore);
        var world = session.World;
        if (Diagnostics.RunDiagnostics.Current is { } diagnostics)
        {
            diagnostics.Store = session.Store;
            if (diagnostics.UnseenCrashReport is { } report)
            {
                world.Log.Info(Content.Scenes.CrashNotice.Text(report));
                var told = Content.Scenes.CrashNotice.Report.Of(world);
                told.Path = report;
                told.OpenFolder = () => Diagnostics.RunDiagnostics.OpenFolderOf(report);
            }
        }
        if (fixedStep || options.Frames != null || script != null)
            AdsSystem.InstallOnGameClock(world);
        GameScenes.AddShowcase(world, options.Scene);
        if (world.Scenes.GetBuildIndex(options.Scene) < 0)
        {
            Console.Error.WriteLine($"Unknown scene {DataValues.Quote(options.Scene)}.");
            session.Dispose();
            return null;
        }
        if (options.NoRoster)
            Content.Scenes.RosterSetup.LeaveOut(world);
        if (options.Difficulty != null)
            Content.Scenes.RosterSetup.SetRunDifficulty(world, Content.Scenes.RosterSetup.DifficultyIndex(options.Difficulty));
        if (options.KindsFromWave > 1)
            Content.Scenes.RosterSetup.SetKindsFromWave(world, options.KindsFromWave);
        if (options.Offline)
            world.Device.SimulatedReachability = NetworkReachability.NotReachable;
        if (options.Touch)
            Input.Of(world).SimulateTouchWithMouse = true;
        return new RunStart(session, script, options.Autoplay ? new AutoPilot(options.Seed) { NoShop = options.NoShop } : null);
    }

    /// <summary>Opens the options' scene, then what the options put over it.</summary>
    public void Open(DesktopOptions options)
    {
        World.Scenes.OpenNow(options.Scene);
        if (options.Undying)
            Content.Actors.PlayerCharacter.MakeUndying(World);
        if (options.PreviewInterstitial)
            InterstitialPreview.Start(World);
    }

    public void Dispose() => Session.Dispose();
}
