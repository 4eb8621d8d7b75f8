using System.Globalization;

namespace Ridgeline.Engine.Storage;

/// <summary>
/// Keeps a second running copy of the game off a store: a lock file beside the store, held for as
/// long as the copy runs. Two copies on one store would each go on with its own view of the saved
/// game, and the last one to write would win.
/// </summary>
/// <remarks>
/// The lock is the operating system's, on the open file (an advisory lock on Unix, a sharing lock on
/// Windows), so it goes with the process however that ends: a copy that was killed leaves the file
/// but not the lock. The file is left in place on exit; removing it would let a copy starting at
/// that moment lock a file no one else can see. It holds the process id, for a person to read.
/// Only the game's executable takes it: stores opened inside tests and tools are not held.
/// </remarks>
public sealed class StoreLock : IDisposable
{
    /// <summary>Added to the store's path to name its lock file.</summary>
    public const string Suffix = ".lock";

    private readonly FileStream _stream;

    private StoreLock(FileStream stream) => _stream = stream;

    /// <summary>How an attempt to take the lock ended.</summary>
    public enum Outcome
    {
        /// <summary>Taken; the store is this copy's until the lock is disposed.</summary>
        Taken,

        /// <summary>Another running copy holds it.</summary>
        HeldElsewhere,

        /// <summary>
        /// No lock could be made (a folder that takes no files, something other than a file in its
        /// place). The game runs without one rather than not at all.
        /// </summary>
        Unavailable,
    }

    /// <summary>
    /// Tries to take the lock of the store at <paramref name="storePath"/>, creating its folder when
    /// missing. Never waits and never throws for what the disk does; <paramref name="detail"/> says
    /// why when the lock was not taken.
    /// </summary>
    public static Outcome TryTake(string storePath, out StoreLock? storeLock, out string detail)
    {
        ArgumentException.ThrowIfNullOrEmpty(storePath);
        storeLock = null;
        detail = "";
        var path = storePath + Suffix;
        try
        {
            if (StorePath.NotARegularFile(path) is { } what)
            {
                // Opening a named pipe would wait for a writer forever.
                detail = what;
                return Outcome.Unavailable;
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                stream.Flush();
            }
            catch (IOException)
            {
                // A full disk: the lock holds all the same, only the process id is missing.
            }

            storeLock = new StoreLock(stream);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            detail = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>Lets go of the lock; the file stays.</summary>
    public void Dispose() => _stream.Dispose();

    // ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION; .NET reports a lock held elsewhere on Unix
    // with the same codes as Windows does.
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;
}
