using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ridgeline.Engine.Core;

namespace Ridgeline.Bench;

/// <summary>Frame-cost statistics against the 90 fps budget.</summary>
internal static class Stats
{
    public const double BudgetMs = 11.1;

    public static double Percentile(List<double> samples, double p)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The machine's load average over 1, 5 and 15 minutes, as "load=a/b/c", read beside every figure.</summary>
    public static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load={parts[0]}/{parts[1]}/{parts[2]}";
        }
        catch (IOException)
        {
            return "load=unknown";
        }
    }

    /// <summary>Starts the world's frame timings afresh, so the breakdown covers the measured frames only.</summary>
    public static void StartBreakdown(World world) => world.Timings.Reset(world.Systems);

    /// <summary>
    /// Where the frames since <see cref="StartBreakdown"/> went: the mean milliseconds a frame spent
    /// in each phase of World.Step, then in each system (which the phases include), and time dropped.
    /// </summary>
    public static string Breakdown(string name, World world)
    {
        var t = world.Timings;
        var inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(inv, $"BREAKDOWN {name} frames={t.Frames} step_ms={t.TotalFrameMilliseconds / Math.Max(1, t.Frames):F4}");
        foreach (var phase in Enum.GetValues<FramePhase>())
            line.Append(inv, $" {phase}={t.MeanMilliseconds(phase):F4}");
        line.Append(" |");
        foreach (var system in world.Systems)
            line.Append(inv, $" {system.GetType().Name}={t.MeanMilliseconds(system):F4}");
        line.Append(inv, $" | dropped_frames={t.DroppedFrames}");
        return line.ToString();
    }
}
