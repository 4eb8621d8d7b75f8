namespace Ridgeline.Bench;

/// <summary>The render scenario; it lives beside the desktop renderer it measures.</summary>
internal static class RenderBench
{
    public static int Run(string[] args) => Ridgeline.Desktop.Runners.RenderBench.Run(args);
}
