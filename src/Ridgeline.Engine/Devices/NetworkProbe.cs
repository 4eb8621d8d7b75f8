/*
 * Reduces the machine's network interfaces to a single reachability value: Reachability takes a
 * snapshot of status and type pairs, and FromInterfaces ranks them without touching the system
 * itself.
 */
using System.Net.NetworkInformation;

namespace Ridgeline.Engine.Devices;

/// <summary>Reads reachability from the machine's network interfaces; never sends anything.</summary>
internal static class NetworkProbe
{
    public static NetworkReachability Reachability()
    {
        try
        {
            var interfaces = NetworkInterface.GetAllNetworkInterfaces();
            var up = new List<(OperationalStatus, NetworkInterfaceType)>(interfaces.Length);
            foreach (var n in interfaces)
                up.Add((n.OperationalStatus, n.NetworkInterfaceType));
            return FromInterfaces(up);
        }
        catch (NetworkInformationException)
        {
            // A failed query counts as no network rather than reaching the caller as an exception.
            return NetworkReachability.NotReachable;
        }
        catch (PlatformNotSupportedException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Reachable through a local network when an interface other than loopback is up.</summary>
    public static NetworkReachability FromInterfaces(IEnumerable<(OperationalStatus Status, NetworkInterfaceType Type)> interfaces)
    {
        var carrier = false;
        foreach (var (status, type) in interfaces)
        {
            if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback)
                continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                // Only remembered, because a local interface later in the list outranks it: Wwanpp
                // up, then Ethernet up, still gives local area.
                carrier = true;
                continue;
            }
            // Whatever other type is up counts as local, tunnels included, and ends the scan.
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        // An empty list, or one with only loopback up, ends here as NotReachable.
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }
}
