namespace Ridgeline.Bench;

/// <summary>The drawn fight scenario; it lives beside the desktop renderer it measures.</summary>
internal static class FightBench
{
    public static int Run(string[] args) => Ridgeline.Desktop.Runners.FightBench.Run(args);
}
