namespace Ridgeline.Desktop.Runners;

/// <summary>What the window benches read from their command line and print beside their figures.</summary>
internal static class BenchArgs
{
    /// <summary>The machine's load averages as the RESULT lines carry them (<c>load=1/5/15 min</c>).</summary>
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

    /// <summary>The value after <paramref name="name"/>, or null when it is not given.</summary>
    public static string? String(string[] args, string name)
    {
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == name)
                return args[i + 1];
        return null;
    }

    /// <summary>The whole number after <paramref name="name"/>, or <paramref name="fallback"/>.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out var v))
                return v;
        return fallback;
    }
}
