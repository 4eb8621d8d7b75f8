/*
 * Starts the built game as a separate process and checks how it exits and what it leaves in its
 * store. One test changes a setting and ends the game by signal, one puts a named pipe in the
 * store's place, and one holds the store's lock while a second copy starts. The tests open the
 * same store file themselves, before, during or after a run, to plant values or see what has
 * reached the disk. They rely on the Unix commands kill and mkfifo.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Desktop.Tests;

/// <summary>How the built program ends and where it keeps its store.</summary>
[Collection(DesktopCollection.Name)]
public sealed class QuitAndStoreTests(DesktopRun run)
{
    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F0} {p.Y:F0}");

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public async Task A_quit_signal_ends_the_game_as_closing_the_window_does_keeping_a_slider_change(string signal)
    {
        var data = run.WorkPath("signal-" + signal);
        var marker = run.WorkPath($"signal-{signal}.png");
        // ControlCentre gives the middle of the control, so half the width is taken off to get the
        // slider's left end; the moves below are fractions of the width from there.
        var script = run.WorkPath($"signal-{signal}.script");
        // The look sensitivity slider, its handle at 50 of 1 to 100, dragged most of the way right.
        var slider = SettingsPanel.ControlCentre("Look sensitivity") - new Vector2(SettingsPanel.ControlWidth / 2f, 0f);
        File.WriteAllLines(script,
        [
            $"10 move {At(MenuScene.ButtonCentre("Settings"))}",
            "12 press",
            "14 release",
            $"20 move {At(slider + new Vector2(SettingsPanel.ControlWidth * 0.5f, 0f))}",
            "22 press",
            $"24 move {At(slider + new Vector2(SettingsPanel.ControlWidth * 0.75f, 0f))}",
            $"26 move {At(slider + new Vector2(SettingsPanel.ControlWidth * 0.95f, 0f))}",
            "28 release",
            // The panel stays open: nothing has flushed the change.
            $"34 shot {marker}",
        ]);

        using var game = run.Start(run.Executable, data, "--seed", "1", "--input-script", script);
        // Both streams are read while the game runs; left unread, a full pipe would block the game
        // as it writes.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        // Waits for the marker picture, which shows that the drag is over, but stops early if the
        // game exits and gives up after 90 s.
        while (!File.Exists(marker) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(90))
            await Task.Delay(50);
        Assert.True(File.Exists(marker), $"the script did not get to its marker: {(game.HasExited ? await output + await errors : "still running")}");
        // The disk still gives 50 after the drag, so the higher value found at the end must have
        // been written on the way out.
        Assert.Equal(50f, StoredTouchSensitivity(data));

        // Cuts "SIG" off the name, so "SIGTERM" becomes the argument "-TERM".
        using (var kill = Process.Start("kill", ["-" + signal[3..], game.Id.ToString(CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the game did not quit on " + signal);

        var printed = await output + await errors;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {printed}");
        Assert.Contains("Quitting on " + signal, printed);
        // The drag ends at 95% of the width, about 95 on a scale of 1 to 100; the range leaves
        // room for how the handle maps to pixels.
        Assert.InRange(StoredTouchSensitivity(data), 80f, 100f);
    }

    [Fact]
    public async Task A_named_pipe_where_the_store_should_be_starts_on_defaults_within_5_seconds()
    {
        var data = run.WorkPath("fifo");
        Directory.CreateDirectory(data);
        // Opening a pipe for reading can wait for a writer, and none ever comes here, so a start
        // that simply opened the path would hang.
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(data, Store.FileName)]))
            mkfifo.WaitForExit();

        using var game = run.Start(run.Executable, data, "--headless", "--scene", "MainMenu", "--frames", "1");
        var output = game.StandardOutput.ReadToEndAsync();
        var exited = game.WaitForExit(5_000);
        // Ends a hung game before the assertion fails, so the process does not outlive the test.
        if (!exited)
            game.Kill(entireProcessTree: true);
        Assert.True(exited, "the start hung on the pipe");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("is not a regular file", await output);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--frames")]
    public void A_second_copy_on_a_store_in_use_says_so_and_leaves_it_untouched(string mode)
    {
        var data = run.WorkPath("second-copy-" + mode.TrimStart('-'));
        var storePath = Path.Combine(data, Store.FileName);
        // The seeding store is closed before the lock is taken below, and its values give the
        // second copy something it could damage.
        using (var seed = Store.Open(storePath, new Log()))
        {
            seed.SetInt("HasSavedGame", 1);
            seed.SetInt("Score", 120);
            Assert.True(seed.Flush());
        }

        // The running copy, played by this process holding the lock as the game does.
        Assert.Equal(StoreLock.Outcome.Taken, StoreLock.TryTake(storePath, out var running, out _));
        // Read while the lock is held and before the second copy starts, so a difference later can
        // only come from that copy.
        var before = StoreFiles(data);
        using (running)
        {
            // One case runs headless and the other in a window, as both ways of starting must
            // respect the lock.
            var (code, output) = run.RunWithStore(data, mode == "--headless"
                ? ["--headless", "--scene", "Level", "--frames", "30"]
                : ["--scene", "MainMenu", "--frames", "30"]);
            Assert.True(code == 0, $"exit {code}: {output}");
            // The notice must be the whole output: a log line from a game that had begun to start
            // would fail this.
            Assert.Equal(Ridgeline.Desktop.Program.AlreadyRunningText, output.Trim());
        }

        var after = StoreFiles(data);
        // Names are compared first, so a file that was added or removed shows up as well as
        // changed bytes.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before)
            Assert.Equal(bytes, after[file]);

        // Once the first copy is gone, the next start is the store's again.
        var (next, nextOutput) = run.RunWithStore(data, "--headless", "--scene", "MainMenu", "--frames", "1");
        Assert.True(next == 0, nextOutput);
        Assert.Contains("opened with", nextOutput);
    }

    /// <summary>Every file of the store in <paramref name="data"/> but its lock, which only its holder may read.</summary>
    private static Dictionary<string, byte[]> StoreFiles(string data) =>
        Directory.GetFiles(data).Where(f => !f.EndsWith(StoreLock.Suffix, StringComparison.Ordinal)).ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>The look sensitivity as it is on disk, 50 when never written.</summary>
    private static float StoredTouchSensitivity(string data)
    {
        var log = new Log();
        // Opens the file anew on each call, so it sees what is on disk and not what a running game
        // holds in memory.
        using var store = Store.Open(Path.Combine(data, Store.FileName), log);
        return store.GetFloat("TouchSensitivity", 50f);
    }
}
