using System.Diagnostics;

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
}
