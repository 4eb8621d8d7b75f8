namespace Ridgeline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>The scene to open first.</summary>
    public string Scene { get; init; } = "MainMenu";

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a screenshot after the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Quality level index; null keeps the stored or default one.</summary>
    public int? Quality { get; init; }

    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A file of scripted pointer and key commands, screenshots and reports for the window.</summary>
    public string? InputScript { get; init; }

    /// <summary>Seconds a background scene load takes at the least, to look at the loading panel.</summary>
    public double LoadSeconds { get; init; }

    /// <summary>Report the device as having no network connection, to see the notice.</summary>
    public bool Offline { get; init; }

    /// <summary>Play with the on-screen touch controls, the mouse acting as one finger.</summary>
    public bool Touch { get; init; }

    /// <summary>Show the navigation overlay from the first frame (F3 toggles it).</summary>
    public bool NavOverlay { get; init; }

    /// <summary>
    /// The player of the first scene never falls below 1 hit point, whatever blows land or a restored
    /// save holds: for soak runs, scripted runs and screenshots of the level on a slow machine.
    /// </summary>
    public bool Undying { get; init; }

    /// <summary>The run's difficulty (easy, normal or hard, any case), or null for the settings'.</summary>
    public string? Difficulty { get; init; }

    /// <summary>The wave of the table whose kinds the level's first wave brings (1: as the table has it), the later waves following on.</summary>
    public int KindsFromWave { get; init; } = 1;

    /// <summary>The level without the roster: the spawner as a new one is, with the melee enemy at its one spawn point.</summary>
    public bool NoRoster { get; init; }

    /// <summary>The bot never spends its cash.</summary>
    public bool NoShop { get; init; }

    /// <summary>A bot plays the level through the input layer, its choices following <see cref="Seed"/>.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Headless: seconds of game time between memory and live-object samples; 0 takes none.</summary>
    public double SampleSeconds { get; init; }

    /// <summary>The window lowers vegetation, shadows and resolution while frames run slow, and restores them.</summary>
    public bool AdaptiveQuality { get; init; } = true;

    /// <summary>The deepest step adaptive quality may take (0 keeps the chosen quality, 6 is the bottom).</summary>
    public int AdaptiveFloor { get; init; } = Rendering.AdaptiveQuality.Deepest;

    /// <summary>
    /// Steps a second of game time in a headless run, and in a window run of <c>--frames</c> or an
    /// input script: each frame is 1/StepRate s (20 to 240). Script frame numbers stay frames.
    /// </summary>
    public int StepRate { get; init; } = 60;

    /// <summary>Game time of one fixed-rate frame.</summary>
    public float StepTime => 1f / StepRate;

    /// <summary>Run without a window at a fixed 1/60 s.</summary>
    public bool Headless { get; init; }

    /// <summary>Show a full-screen house ad over the scene as soon as one loads.</summary>
    public bool PreviewInterstitial { get; init; }

    /// <summary>Where the run's log goes instead of a new file in the data folder's logs; null for that.</summary>
    public string? LogFile { get; init; }

    /// <summary>The least severe lines logged, on the console and in the file.</summary>
    public Engine.Core.LogLevel LogLevel { get; init; } = Engine.Core.LogLevel.Info;

    /// <summary>Throw on the game thread after the first frame, to prove the crash report.</summary>
    public bool CrashTest { get; init; }

    /// <summary>Whether <c>--width</c> or <c>--height</c> was given: the window keeps that size, whatever the settings hold.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A WAV file the game's own mix is written to, or null.</summary>
    public string? AudioOut { get; init; }
}
