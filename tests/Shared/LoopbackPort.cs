using System.Net;
using System.Net.Sockets;

namespace Homeroom.Tests;

/// <summary>Ports on 127.0.0.1 for tests that run a server of their own, or need one that is not there.</summary>
internal static class LoopbackPort
{
    /// <summary>A port nothing listens on (it was free a moment ago).</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
