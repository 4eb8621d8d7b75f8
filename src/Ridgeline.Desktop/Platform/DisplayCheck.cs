using System.Net.Sockets;

namespace Ridgeline.Desktop.Platform;

/// <summary>
/// Whether there is a screen to open a window on, asked before the windowing library is: on Linux it
/// goes on after failing to reach the X server and then crashes the process, so the game must know
/// first and say so in its own words.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise why not (no DISPLAY, or no server answering at it).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "DISPLAY is not set";
        return Reachable(display) ? null : $"no X server answers at DISPLAY={Ridgeline.Engine.Core.DataValues.Echo(display)}";
    }

    // DISPLAY is [host]:number[.screen]; a local one is a socket under /tmp/.X11-unix (or the
    // same name in the abstract namespace), a remote one TCP port 6000 + number.
    private static bool Reachable(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (!int.TryParse(dot >= 0 ? rest[..dot] : rest, out var number) || number < 0 || number > 65535 - 6000)
            return false;
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            return TryConnect(new UnixDomainSocketEndPoint(path)) || TryConnect(new UnixDomainSocketEndPoint("\0" + path));
        }
        if (host.StartsWith('/'))
            return File.Exists(display) || TryConnect(new UnixDomainSocketEndPoint(display));
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryConnect(UnixDomainSocketEndPoint endpoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endpoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
