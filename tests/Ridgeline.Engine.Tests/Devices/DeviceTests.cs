/*
 * Checks the device information a World offers: memory size, network reachability, quality levels
 * and target frame rate. Memory parsing and reachability are tested through static methods that
 * take text or interface lists, so those results don't depend on the machine. The other tests read
 * or set the Device of a new World.
 */
using System.Net.NetworkInformation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;

namespace Ridgeline.Engine.Tests.Devices;

public class DeviceTests
{
    /// <summary>
    /// Kilobytes are divided by 1024 and cut down, not rounded: 24680384 / 1024 is about 24101.9
    /// and gives 24101. A value in MB is taken as it is, and a missing or unreadable line gives -1.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       24680384 kB\nMemFree: 1 kB\n", 24101)]
    [InlineData("MemFree: 5 kB\nMemTotal: 2048 MB\n", 2048)]
    [InlineData("MemFree: 5 kB\n", -1)]
    [InlineData("MemTotal: lots\n", -1)]
    public void Memory_comes_from_the_MemTotal_line(string meminfo, int expected) =>
        Assert.Equal(expected, Device.ParseMemTotalMegabytes(meminfo));

    [Fact]
    public void The_world_reports_a_plausible_memory_size() => Assert.True(new World().Device.SystemMemorySize > 64);

    /// <summary>
    /// An Ethernet interface that is down counts for nothing, and loopback neither helps nor hides
    /// another interface. A mobile broadband interface alone gives the carrier result.
    /// </summary>
    public static TheoryData<(OperationalStatus, NetworkInterfaceType)[], NetworkReachability> Interfaces => new()
    {
        { [], NetworkReachability.NotReachable },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback)], NetworkReachability.NotReachable },
        { [(OperationalStatus.Down, NetworkInterfaceType.Ethernet), (OperationalStatus.Up, NetworkInterfaceType.Loopback)], NetworkReachability.NotReachable },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback), (OperationalStatus.Up, NetworkInterfaceType.Ethernet)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [(OperationalStatus.Up, NetworkInterfaceType.Wwanpp)], NetworkReachability.ReachableViaCarrierDataNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Reachability_counts_interfaces_that_are_up_and_not_loopback((OperationalStatus, NetworkInterfaceType)[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, NetworkProbe.FromInterfaces(interfaces));

    [Fact]
    public void Quality_levels_clamp_and_bump_their_version()
    {
        var device = new World().Device;
        Assert.Equal(["Low", "Medium", "High", "Ultra"], device.QualityLevelNames);
        Assert.Equal("High", device.QualityLevelName);
        var v = device.QualityVersion;
        device.SetQualityLevel(9, applyExpensiveChanges: false);
        Assert.Equal("Ultra", device.QualityLevelName);
        Assert.False(device.ApplyExpensiveChanges);
        device.SetQualityLevel(-3);
        Assert.Equal(0, device.QualityLevel);
        // Each of the two calls adds one to the version, the clamped ones included: 9 becomes the
        // last level, -3 the first. Name lookup ignores case and gives -1 for an unknown name.
        Assert.Equal(v + 2, device.QualityVersion);
        Assert.Equal(1, device.QualityLevelIndex("medium"));
        Assert.Equal(-1, device.QualityLevelIndex("Potato"));
    }

    /// <summary>
    /// Negative rates read back as -1, while 0 is kept as a value of its own.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-7, -1)]
    [InlineData(0, 0)]
    [InlineData(144, 144)]
    public void Target_frame_rate_reads_back(int written, int read)
    {
        var device = new World().Device;
        device.TargetFrameRate = written;
        Assert.Equal(read, device.TargetFrameRate);
    }
}
