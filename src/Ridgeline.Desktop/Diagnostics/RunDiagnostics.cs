using System.Diagnostics;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Desktop.Diagnostics;

/// <summary>
/// A run's log file and crash reporting, set up once the options are read: the console is copied
/// into <c>logs/</c> (or <c>--log-file</c>), and an exception nobody catches, on any thread, writes
/// a report to <c>crashes/</c>, keeps the settings and exits with <see cref="CrashExitCode"/>.
/// </summary>
public sealed class RunDiagnostics : IDisposable
{
    /// <summary>Exit code of a run that crashed.</summary>
    public const int CrashExitCode = 70;

    /// <summary>How long quitting waits for the log file to take its last lines.</summary>
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);

    private readonly TextWriter _console;
    private readonly TextWriter _consoleErrors;
    private readonly string[] _args;
    private int _crashed;

    private RunDiagnostics(string dataFolder, RunLog log, string[] args)
    {
        DataFolder = dataFolder;
        Log = log;
        _args = args;
        _console = Console.Out;
        _consoleErrors = Console.Error;
        Console.SetOut(new ConsoleTee(_console, log));
        Console.SetError(new ConsoleTee(_consoleErrors, log));
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>The run's diagnostics once started; null in a process that never started a run (tests).</summary>
    public static RunDiagnostics? Current { get; private set; }

    /// <summary>The data folder the logs and reports go under.</summary>
    public string DataFolder { get; }

    /// <summary>The run's log file.</summary>
    public RunLog Log { get; }

    /// <summary>The report the last run's crash left, not yet told to the player; null when there is none.</summary>
    public string? UnseenCrashReport { get; private init; }

    /// <summary>
    /// The store whose settings a crash keeps; set once the run has one. Its saved-game keys stay
    /// pending: half a save made durable is worse than the last whole one.
    /// </summary>
    public Store? Store { get; set; }

    /// <summary>Starts the run's log (at <paramref name="logFile"/>, else a new file in the data folder's logs).</summary>
    public static RunDiagnostics Start(string[] args, string? logFile)
    {
        var dataFolder = Path.GetDirectoryName(Path.GetFullPath(Store.DefaultPath()))!;
        var unseen = CrashReport.TakeUnseen(dataFolder);
        var now = DateTime.Now;
        RunLog log;
        if (logFile != null)
            log = RunLog.Create(logFile);
        else
        {
            var folder = Path.Combine(dataFolder, LogFiles.FolderName);
            log = RunLog.Create(LogFiles.NewPath(folder, now));
            LogFiles.Prune(folder);
        }
        // The file's own name goes into the file, not onto the console, so two seeded runs still
        // print the same lines.
        log.Line($"Ridgeline {Content.GameVersion.Text} log {Path.GetFullPath(log.Path)}, started {now:yyyy-MM-dd HH:mm:ss zzz}");
        if (!log.IsOpen)
            Console.Error.WriteLine($"Could not write the log file '{log.Path}' ({log.Problem}); the game goes on without it.");
        var diagnostics = new RunDiagnostics(dataFolder, log, args) { UnseenCrashReport = unseen };
        Current = diagnostics;
        return diagnostics;
    }

    /// <summary>
    /// Reports a crash on the game thread. Meant for an exception filter, which runs before the
    /// run's own clean-up does: the store still holds the settings the player changed. Always true.
    /// </summary>
    public bool Crash(Exception crash) => Report(crash, Thread.CurrentThread.Name ?? "game thread (main)");

    /// <summary>Opens the folder that holds <paramref name="path"/> in the platform's file manager.</summary>
    public static void OpenFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder))
            return;
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            using var _ = Process.Start(new ProcessStartInfo(opener) { ArgumentList = { folder }, UseShellExecute = false });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"Could not open the folder '{folder}' ({e.Message}).");
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception crash)
            return;
        Report(crash, Thread.CurrentThread.Name is { Length: > 0 } name ? name : $"thread {Environment.CurrentManagedThreadId}");
        // The runtime would end the process with its own code and its own text; ours says it all.
        Environment.Exit(CrashExitCode);
    }

    private bool Report(Exception crash, string thread)
    {
        // Two threads failing at once make one report.
        if (Interlocked.Exchange(ref _crashed, 1) != 0)
            return true;
        var line = $"[error] The game crashed: {crash.GetType().Name}: {crash.Message}";
        Console.Error.WriteLine(line);
        try
        {
            Store?.FlushExcept(Game.Flow.SavedGameKeys.Contains);
        }
        catch (Exception storeProblem) when (storeProblem is not OutOfMemoryException)
        {
            // The store may be what failed; the report matters more.
            Console.Error.WriteLine($"[error] The settings could not be kept: {storeProblem.Message}");
        }
        var report = CrashReport.Write(DataFolder, crash, thread, _args, Log.Recent(), DateTime.Now);
        Console.Error.WriteLine(report != null ? $"A crash report was saved to {report}" : "The crash report could not be written.");
        Log.Flush(FlushTimeout);
        return true;
    }

    /// <summary>Gives the console back and closes the log file with every line in it.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        Console.Out.Flush();
        Console.SetOut(_console);
        Console.SetError(_consoleErrors);
        Log.Flush(FlushTimeout);
        Log.Dispose();
        if (ReferenceEquals(Current, this))
            Current = null;
    }
}
