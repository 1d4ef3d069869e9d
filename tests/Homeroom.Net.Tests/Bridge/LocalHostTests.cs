/*
 * Hosts the in-game server on a free local port and connects 49 bots to it from the same machine,
 * each of which must reach the lobby.
 */
using System.Net.Sockets;
using System.Net;
using Homeroom.Engine.Hosting;
using Homeroom.Net.Bridge;
using Wait = Homeroom.Net.Tests.Support.Wait;

namespace Homeroom.Net.Tests.Bridge;

[Collection(EngineCollection.Name)]
public sealed class LocalHostTests : IDisposable
{
    private const int FullRoomOfBots = 49;

    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Online.Shutdown();
        _host.Dispose();
    }

    [Fact]
    public void The_in_game_host_takes_a_window_and_a_full_crowd_of_bots_from_this_machine()
    {
        int port = FreeUdpPort();
        using var server = Online.HostLocalServer(port);
        Assert.NotNull(server);
        var bots = new TestClient[FullRoomOfBots];
        for (int i = 0; i < bots.Length; i++)
        {
            bots[i] = new TestClient(RegionTable.Local(port), $"Bot {i + 1}");
        }
        try
        {
            foreach (var bot in bots)
            {
                bot.Client.ConnectToRegion("eu");
            }
            // Either outcome ends the wait, so a refused bot fails the assertion below at once
            // instead of running into the timeout.
            Wait.Until(() => Array.TrueForAll(bots, b => b.Client.InLobby || b.Saw("disconnected")), "every bot is answered", bots);
            Assert.All(bots, b => Assert.Null(b.Find("disconnected")));
        }
        finally
        {
            // The bots go first; the server is disposed only when the method ends.
            foreach (var bot in bots)
            {
                bot.Dispose();
            }
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The probe socket closes on return,
    /// which leaves the port open for the server to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
