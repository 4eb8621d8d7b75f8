/*
 * Checks that a store's lock has one holder at a time, is freed when the holder disposes it or is
 * killed, and reports an unusable lock path instead of hanging. The tests call StoreLock.TryTake
 * directly on paths in temporary folders. The killed holder is a real child process, since only a
 * process that dies without cleanup shows that the lock does not outlive it.
 */
using System.Diagnostics;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>The lock that keeps a second running copy of the game off a store.</summary>
public sealed class StoreRunLockTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OneHolderPerStoreAndStoresInOtherFoldersNeverWaitOnEachOther()
    {
        using var other = new StoreFolder();
        Assert.Equal(StoreLock.Outcome.Taken, StoreLock.TryTake(_folder.StorePath, out var first, out _));
        using (first)
        {
            // The second attempt comes from the same process, so the lock must also exclude
            // callers that share a process with the holder.
            Assert.Equal(StoreLock.Outcome.HeldElsewhere, StoreLock.TryTake(_folder.StorePath, out var second, out _));
            Assert.Null(second);
            Assert.Equal(StoreLock.Outcome.Taken, StoreLock.TryTake(other.StorePath, out var elsewhere, out _));
            elsewhere!.Dispose();
        }

        Assert.Equal(StoreLock.Outcome.Taken, StoreLock.TryTake(_folder.StorePath, out var again, out _));
        again!.Dispose();
        Assert.True(File.Exists(_folder.StorePath + StoreLock.Suffix), "the lock file stays for the next copy");
    }

    [Fact]
    public void ALockLeftByAKilledCopyDoesNotBlock()
    {
        var start = new ProcessStartInfo(StoreCrashTests.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(StoreCrashTests.ChildAssembly());
        start.ArgumentList.Add("--hold-lock");
        start.ArgumentList.Add(_folder.StorePath);
        using (var holder = Process.Start(start)!)
        {
            // ReadLine waits until the child reports that it holds the lock, so the attempt below
            // cannot run too early.
            Assert.Equal("locked", holder.StandardOutput.ReadLine());
            Assert.Equal(StoreLock.Outcome.HeldElsewhere, StoreLock.TryTake(_folder.StorePath, out _, out _));
            holder.Kill();
            // Kill only requests the end; the lock is sure to be released once the process has
            // exited.
            holder.WaitForExit();
        }

        Assert.Equal(StoreLock.Outcome.Taken, StoreLock.TryTake(_folder.StorePath, out var taken, out _));
        taken!.Dispose();
    }

    [Fact]
    public void APipeInTheLocksPlaceIsNotWaitedOn()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Opening a named pipe can block until another process opens its other end, so a careless
        // open would hang here.
        using (var mkfifo = Process.Start("mkfifo", [_folder.StorePath + StoreLock.Suffix]))
            mkfifo.WaitForExit();

        Assert.Equal(StoreLock.Outcome.Unavailable, StoreLock.TryTake(_folder.StorePath, out var none, out var why));
        Assert.Null(none);
        Assert.Contains("pipe", why);
    }
}
