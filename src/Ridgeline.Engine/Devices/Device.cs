using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Devices;

/// <summary>How the host treats the mouse cursor.</summary>
public enum CursorLockMode
{
    /// <summary>Free and visible.</summary>
    None,

    /// <summary>Hidden and held in the window; only mouse movement is reported.</summary>
    Locked,

    /// <summary>Kept inside the window.</summary>
    Confined,
}

/// <summary>Whether the machine could reach a network.</summary>
public enum NetworkReachability
{
    /// <summary>No network interface is up.</summary>
    NotReachable,

    /// <summary>Through a mobile carrier's data network.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Through a wired or wireless local network.</summary>
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The machine the game runs on: quality levels, frame rate target, memory, cursor and network
/// reachability. The host reads these every frame and applies them.
/// </summary>
public sealed class Device : WorldSystem
{
    private static readonly string[] Names = ["Low", "Medium", "High", "Ultra"];
    private int _qualityLevel = DefaultQualityLevel;
    private int _targetFrameRate = -1;
    private int _memory = -1;

    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Device;

    /// <summary>The world's device, added on first use.</summary>
    public static Device Of(World world) => world.GetSystem<Device>() ?? world.AddSystem(new Device());

    /// <summary>The level a new device starts at ("High").</summary>
    public const int DefaultQualityLevel = 2;

    /// <summary>The names of the quality levels, lowest first.</summary>
    public IReadOnlyList<string> QualityLevelNames => Names;

    /// <summary>Index of the current quality level.</summary>
    public int QualityLevel => _qualityLevel;

    /// <summary>Name of the current quality level.</summary>
    public string QualityLevelName => Names[_qualityLevel];

    /// <summary>Bumped by every change of quality level, so the host re-applies it.</summary>
    public int QualityVersion { get; private set; }

    /// <summary>
    /// Whether the last change asked for changes that cost a stall (new shadow maps, re-scattered
    /// vegetation); without them the host applies only the cheap ones until the next change that asks.
    /// </summary>
    public bool ApplyExpensiveChanges { get; private set; } = true;

    /// <summary>
    /// Moves to a quality level (clamped to the levels there are). Anti-aliasing is fixed when the
    /// window opens and changes only on the next start.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _qualityLevel = Math.Clamp(index, 0, Names.Length - 1);
        ApplyExpensiveChanges = applyExpensiveChanges;
        QualityVersion++;
    }

    /// <summary>The index of a quality level by name (ignoring case), or -1.</summary>
    public int QualityLevelIndex(string name)
    {
        for (var i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
                return i;
        return -1;
    }

    /// <summary>
    /// Frames per second the host aims for; -1 (the default) or 0 leaves it to the platform, which
    /// the desktop host takes as the monitor's rate, or 60. Values below -1 read back as -1.
    /// </summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value < -1 ? -1 : value;
    }

    /// <summary>How the cursor is held; the host applies it.</summary>
    public CursorLockMode CursorLockState { get; set; }

    /// <summary>Whether the cursor is drawn (a locked cursor is never drawn).</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the game's window has the input focus and is not minimised; the host keeps it up to date.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The machine's memory in megabytes, read once from the operating system (or the simulated size).</summary>
    public int SystemMemorySize
    {
        get
        {
            if (SimulatedSystemMemorySize is { } simulated)
                return simulated;
            if (_memory < 0)
                _memory = ReadSystemMemory();
            return _memory;
        }
    }

    /// <summary>A memory size in megabytes to report in place of the machine's, for tests and trial runs; null reports the real one.</summary>
    public int? SimulatedSystemMemorySize { get; set; }

    /// <summary>
    /// Whether the machine could reach a network, from its network interfaces (or the simulated
    /// state). No request is sent.
    /// </summary>
    public NetworkReachability InternetReachability => SimulatedReachability ?? NetworkProbe.Reachability();

    /// <summary>A reachability to report in place of the machine's, for tests and trial runs; null reports the real one.</summary>
    public NetworkReachability? SimulatedReachability { get; set; }

    private static int ReadSystemMemory()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                var parsed = ParseMemTotalMegabytes(File.ReadAllText("/proc/meminfo"));
                if (parsed > 0)
                    return parsed;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    /// <summary>Megabytes from the MemTotal line of Linux's /proc/meminfo text, or -1 when it has none.</summary>
    public static int ParseMemTotalMegabytes(string meminfo)
    {
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
                return -1;
            var unit = parts.Length > 1 ? parts[1].ToLowerInvariant() : "kb";
            var bytes = unit switch
            {
                "kb" => value * 1024L,
                "mb" => value * 1024L * 1024L,
                "gb" => value * 1024L * 1024L * 1024L,
                _ => value,
            };
            return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
        return -1;
    }
}
