using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ridgeline.Desktop.Tests;

/// <summary>How the soak judges a run's memory: by what each live object holds, so a bigger wave may hold more and time alone may not.</summary>
public sealed class SoakJudgementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ridgeline-soak-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, double, double, bool, string> Runs => new()
    {
        // the run, how many times the first minute's objects are alive at the end, managed memory's
        // growth over the hour, whether the soak passes, words its verdict holds
        { "memory follows a wave twice the size", 2.0, 0.40, true, "soak: PASS" },
        { "memory grows with the same objects alive", 1.0, 0.11, false, "managed memory per live object grew" },
        { "memory grows a little with the same objects alive", 1.0, 0.09, true, "soak: PASS" },
        { "memory grows while fewer objects are alive", 0.7, 0.15, false, "managed memory per live object grew" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_soak_fails_on_memory_per_live_object_not_on_memory_alone(string run, double objectsAtEnd, double growth, bool passes, string verdict)
    {
        // An hour of samples every 10 s: objects and memory move from the first minute's figures
        // to the end's in a straight line.
        var log = Path.Combine(_folder, "samples.log");
        var text = new StringBuilder();
        for (var i = 1; i <= 360; i++)
        {
            var t = i * 10.0;
            var share = Math.Max(0, t - 60) / 3540;
            var objects = (int)(1500 * (1 + (objectsAtEnd - 1) * share));
            var managed = (long)(15e6 * (1 + growth * share));
            text.Append(CultureInfo.InvariantCulture, $"SAMPLE frame={i * 600} gameTime={t:F1} wave=3 liveObjects={objects} managedBytes={managed} workingSetBytes=70000000\n");
        }
        text.Append("SOAK liveObjectsMax=3000 liveObjectsBound=5000 largestWave=90 objectsPerEnemy=20 objectsPerShot=2\nSUMMARY {}\n");
        File.WriteAllText(log, text.ToString());

        var start = new ProcessStartInfo("bash", [Path.Combine(BrandingTests.RepositoryRoot(), "scripts", "soak.sh"), "60"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["SOAK_REPLAY"] = log;
        using var soak = Process.Start(start)!;
        var output = soak.StandardOutput.ReadToEnd() + soak.StandardError.ReadToEnd();
        soak.WaitForExit();

        Assert.True((soak.ExitCode == 0) == passes, $"{run}: exit {soak.ExitCode}: {output}");
        Assert.Contains(verdict, output);
    }
}
