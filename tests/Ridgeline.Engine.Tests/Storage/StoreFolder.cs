using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>A scratch folder for one test's store files, removed afterwards.</summary>
public sealed class StoreFolder : IDisposable
{
    public StoreFolder()
        : this(Path.Combine(Path.GetTempPath(), "ridgeline-store-tests", Guid.NewGuid().ToString("N")))
    {
    }

    /// <summary>A store folder at <paramref name="root"/>, which it creates when missing.</summary>
    public StoreFolder(string root)
    {
        Root = root;
        Directory.CreateDirectory(Root);
        StorePath = Path.Combine(Root, Store.FileName);
    }

    public string Root { get; }

    public string StorePath { get; }

    /// <summary>Store opened on <see cref="StorePath"/> with its log captured.</summary>
    public Store Open(out CaptureSink capture, TimeSpan? busyTimeout = null)
    {
        capture = new CaptureSink();
        var log = new Log();
        log.AddSink(capture);
        return Store.Open(StorePath, log, busyTimeout);
    }

    /// <summary>Store opened on <see cref="StorePath"/>, its log ignored.</summary>
    public Store Open() => Open(out _);

    /// <summary>Everything currently in the file, read by a store of its own.</summary>
    internal IReadOnlyDictionary<string, StoreValue> Reopen()
    {
        using var store = Open();
        return store.Snapshot();
    }

    /// <summary>Stores moved aside as damaged, without their side files.</summary>
    public string[] DamagedCopies() => Array.FindAll(
        Directory.GetFiles(Root, Store.FileName + ".damaged-*"),
        f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-journal", StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be letting go of the folder; the temp cleaner gets it later.
        }
    }
}
