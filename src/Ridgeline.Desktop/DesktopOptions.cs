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

    /// <summary>Show the navigation overlay from the first frame (F3 toggles it).</summary>
    public bool NavOverlay { get; init; }

    /// <summary>Run without a window at a fixed 1/60 s.</summary>
    public bool Headless { get; init; }
}
