/*
 * Checks that a store keeps working in memory when its place refuses writes or cannot hold a
 * store: values stay readable, refused changes are kept, and the reason is given in
 * LastFlushProblem or a single warning. Where earlier values matter, a test first writes a good
 * file with Seed, then spoils the folder or the file, opens it again and looks at reads, flush
 * result and log. The tests on a RestrictedFolder return early where the machine cannot produce
 * the condition.
 */
using System.Diagnostics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Tests;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>Stores that can be read but not written, and paths where no store can be.</summary>
public sealed class StoreUnwritableTests
{
    [Fact]
    public void A_read_only_folder_still_gives_its_values_keeps_changes_and_writes_them_once_it_can()
    {
        using var restricted = new RestrictedFolder();
        var folder = new StoreFolder(restricted.Root);
        // Seeding has to come before the switch to read-only, since it needs a flush that
        // succeeds.
        Seed(folder, ("HasSavedGame", 1), ("Score", 120));
        if (!restricted.MakeReadOnly(true))
            return; // Root without the right to mount: no folder here refuses it.

        var store = folder.Open(out var log);
        Assert.Equal(120, store.GetInt("Score"));
        Assert.Contains("can be read but not written", Assert.Single(log.Texts(LogLevel.Warning)));

        store.SetInt("Score", 130);
        Assert.False(store.Flush());
        Assert.Equal("the save folder cannot be written", store.LastFlushProblem);
        Assert.Equal(130, store.GetInt("Score"));

        // The refused save is tried again as the game closes, and then it can be written.
        restricted.MakeReadOnly(false);
        store.Dispose();
        var reread = folder.Reopen();
        Assert.Equal(StoreValue.FromInt(130), reread["Score"]);
        Assert.Equal(StoreValue.FromInt(1), reread["HasSavedGame"]);
    }

    [Fact]
    public void A_full_disk_still_gives_the_values_and_says_why_a_save_failed()
    {
        using var restricted = new RestrictedFolder();
        if (!restricted.CanFill)
            return; // Needs a file system of its own to fill; only root can mount one.
        var folder = new StoreFolder(restricted.Root);
        Seed(folder, ("Score", 40));
        restricted.Fill(true);

        using var store = folder.Open(out var log);
        Assert.Equal(40, store.GetInt("Score"));
        // The keys are new, so the flush has to add 200 rows. The last one, Key199, is read back
        // at the end.
        for (var i = 0; i < 200; i++)
            store.SetInt($"Key{i}", i);
        Assert.False(store.Flush());
        Assert.Equal("the disk is full", store.LastFlushProblem);
        Assert.Contains(log.Texts(LogLevel.Error), e => e.Contains("kept for the next flush"));

        restricted.Fill(false);
        // Nothing is set again between the two flushes, so success here, with Key199 in the file,
        // shows that the failed batch stayed pending. A successful flush also clears the problem
        // text.
        Assert.True(store.Flush());
        Assert.Null(store.LastFlushProblem);
        Assert.Equal(StoreValue.FromInt(199), folder.Reopen()["Key199"]);
    }

    [Fact]
    public void A_store_whose_header_forbids_writes_is_moved_aside_byte_for_byte_and_its_values_go_on()
    {
        using var folder = new StoreFolder();
        Seed(folder, ("HasSavedGame", 1), ("Score", 120));
        var bytes = File.ReadAllBytes(folder.StorePath);
        // Byte 18 of an SQLite header is the write version. SQLite knows 1 and 2, so a 3 leaves
        // the file readable but refuses writes. The array is changed in place and so also serves
        // as the expected content of the copy below.
        bytes[18] = 3;
        File.WriteAllBytes(folder.StorePath, bytes);

        using (var store = folder.Open(out var log))
        {
            Assert.Contains("cannot take writes", Assert.Single(log.Texts(LogLevel.Warning)));
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(folder.DamagedCopies())));
            // The values were carried over into a store that takes writes, so the old score is
            // still there and the flush below succeeds.
            Assert.Equal(120, store.GetInt("Score"));
            store.SetInt("Score", 130);
            Assert.True(store.Flush());
        }

        var reread = folder.Reopen();
        Assert.Equal(StoreValue.FromInt(130), reread["Score"]);
        Assert.Equal(StoreValue.FromInt(1), reread["HasSavedGame"]);
    }

    public static TheoryData<string> NotFiles => ["fifo", "folder", "device"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_a_regular_file_at_the_path_gives_defaults_and_a_warning_without_waiting(string kind)
    {
        using var folder = new StoreFolder();
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [folder.StorePath]))
                    mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(folder.StorePath);
                break;
            // The link's target exists and can be opened, yet it is a device, so a check for mere
            // existence would not be enough.
            default:
                File.CreateSymbolicLink(folder.StorePath, "/dev/null");
                break;
        }

        // A pipe opened to be read waits for a writer: the open must not get that far.
        var open = Task.Run(() =>
        {
            var store = folder.Open(out var log);
            store.SetInt("Score", 1);
            return (store, log, flushed: store.Flush());
        });
        // The open runs on a pool thread and gets five seconds, so an open that blocks on the pipe
        // fails the test with a timeout instead of hanging the run.
        var (store, log, flushed) = await open.WaitAsync(TimeSpan.FromSeconds(5));
        using (store)
        {
            Assert.Contains("is not a regular file", Assert.Single(log.Texts(LogLevel.Warning)));
            // The change lives in memory only: the flush reports failure, the read still gives 1,
            // and whatever stands at the path is not moved aside as a damaged store.
            Assert.False(flushed);
            Assert.Equal(1, store.GetInt("Score"));
            Assert.Empty(folder.DamagedCopies());
        }
    }

    /// <summary>
    /// Opens and closes a store of its own, so the file is complete and released before a test
    /// changes its bytes or access. The assert keeps a failed setup from looking like a failure of
    /// the case under test.
    /// </summary>
    private static void Seed(StoreFolder folder, params (string Key, int Value)[] values)
    {
        using var store = folder.Open();
        foreach (var (key, value) in values)
            store.SetInt(key, value);
        Assert.True(store.Flush());
    }
}
