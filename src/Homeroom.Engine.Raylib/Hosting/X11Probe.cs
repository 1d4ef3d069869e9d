using System.Net.Sockets;

namespace Homeroom.Engine.Raylib.Hosting;

/// <summary>
/// Checks that an X server listens where DISPLAY points, before the window library tries it (it
/// crashes on a display it cannot reach). Only the socket is tried: talking Xlib before the window
/// library sets Xlib up made its start crash now and then.
/// </summary>
internal static class X11Probe
{
    private const int BasePort = 6000;
    private const int TimeoutMs = 2000;

    /// <summary>False only when DISPLAY is set and nothing answers at the socket it names.</summary>
    public static bool CanConnect(out string? display)
    {
        display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux())
        {
            return true;
        }
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        string host = display[..colon];
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0)
        {
            number = number[..dot];
        }
        if (!int.TryParse(number, out int n) || n < 0 || n > 10_000)
        {
            return false;
        }
        if (host.Length == 0 || host == "unix")
        {
            string path = $"/tmp/.X11-unix/X{n}";
            // Servers listen on the abstract socket, the file, or both.
            return TryUnix("\0" + path) || TryUnix(path);
        }
        return TryTcp(host, BasePort + n);
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool TryTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeoutMs) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
