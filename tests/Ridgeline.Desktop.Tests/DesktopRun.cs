using System.Diagnostics;
using Raylib_cs;
using Ridgeline.Desktop.Platform;

namespace Ridgeline.Desktop.Tests;

/// <summary>Runs the built game in a real window on a (virtual) screen and reads back its screenshots.</summary>
public sealed class DesktopRun : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _work;

    public DesktopRun()
    {
        _display = VirtualDisplay.Acquire();
        _work = Path.Combine(Path.GetTempPath(), "ridgeline-desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_work);
        Executable = FindExecutable();
    }

    public string Executable { get; }

    /// <summary>A path inside the run's own scratch folder.</summary>
    public string WorkPath(string name) => Path.Combine(_work, name);

    /// <summary>
    /// Keeps a copy of a screenshot in the folder named by RIDGELINE_SCREENSHOTS, when that is set,
    /// for people to look at after the run.
    /// </summary>
    public static void Keep(string path, string name)
    {
        var folder = Environment.GetEnvironmentVariable("RIDGELINE_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder) || !File.Exists(path))
            return;
        Directory.CreateDirectory(folder);
        File.Copy(path, Path.Combine(folder, name), overwrite: true);
    }

    /// <summary>Runs the game with arguments; returns the exit code and what it printed.</summary>
    public (int Code, string Output) Run(params string[] args) => RunWithStore(Path.Combine(_work, "data"), args);

    /// <summary>
    /// Runs the game with its store in <paramref name="dataFolder"/>, for a run that saves a game
    /// and must not leave it to the runs after it.
    /// </summary>
    public (int Code, string Output) RunWithStore(string dataFolder, params string[] args) => RunProgram(Executable, dataFolder, args);

    /// <summary>Runs a build of the game at <paramref name="executable"/> (a copy with content of its own) with its store in <paramref name="dataFolder"/>.</summary>
    public (int Code, string Output) RunProgram(string executable, string dataFolder, params string[] args) => RunProgram(executable, dataFolder, null, args);

    /// <summary>As <see cref="RunProgram(string, string, string[])"/>, with the environment changed first (a display taken away, say).</summary>
    public (int Code, string Output) RunProgram(string executable, string dataFolder, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        using var p = Start(executable, dataFolder, environment, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish within 180 s.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Starts the game and leaves it running, its output redirected; the caller ends it.</summary>
    public Process Start(string executable, string dataFolder, params string[] args) => Start(executable, dataFolder, null, args);

    private Process Start(string executable, string dataFolder, Action<IDictionary<string, string?>>? environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _work };
        start.ArgumentList.Add(executable);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display.Display;
        start.Environment["RIDGELINE_DATA_DIR"] = dataFolder;
        environment?.Invoke(start.Environment);
        return Process.Start(start)!;
    }

    /// <summary>Takes a screenshot of a scene after some frames and returns its pixels.</summary>
    public Pixels Screenshot(string scene, int frames, params string[] extra)
    {
        var path = Path.Combine(_work, "shots", scene + ".png");
        var (code, output) = Run(["--scene", scene, "--seed", "1", "--frames", frames.ToString(), "--screenshot", path, .. extra]);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.True(File.Exists(path), "no screenshot written: " + output);
        Keep(path, $"{scene}-{frames}.png");
        return Pixels.Load(path);
    }

    private static string FindExecutable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ridgeline.sln")))
            dir = dir.Parent;
        if (dir == null)
            throw new InvalidOperationException("Cannot find Ridgeline.sln above " + AppContext.BaseDirectory);
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var project = Path.Combine(dir.FullName, "src", "Ridgeline.Desktop");
        var exe = Path.Combine(project, "bin", config, "net10.0", "Ridgeline.dll");
        if (!File.Exists(exe))
        {
            using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", config, "-v", "q"]))!;
            build.WaitForExit();
        }
        if (!File.Exists(exe))
            throw new InvalidOperationException("The desktop build is missing: " + exe);
        return exe;
    }

    public void Dispose()
    {
        _display.Dispose();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A decoded picture with colour lookups.</summary>
public sealed class Pixels
{
    private readonly Color[] _data;

    private Pixels(int w, int h, Color[] data)
    {
        Width = w;
        Height = h;
        _data = data;
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y] => _data[y * Width + x];

    public static Pixels Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var data = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    data[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new Pixels(image.Width, image.Height, data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The mean colour of a band of rows, from column <paramref name="left"/> to the right edge.</summary>
    public (double R, double G, double B) Mean(int top, int bottom, int left = 0)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < Width; x += 4)
            {
                var c = this[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>Number of distinct colours on a coarse grid: a blank or failed frame has one or two.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var y = 0; y < Height; y += 8)
            for (var x = 0; x < Width; x += 8)
            {
                var c = this[x, y];
                set.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return set.Count;
    }
}
