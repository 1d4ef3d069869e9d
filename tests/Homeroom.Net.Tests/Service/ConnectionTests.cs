/*
 * Checks how a client connects to a region, switches region and learns of a failed connection.
 * Each test starts its own TestServer on loopback and drives TestClients through Wait.Until, which
 * pumps them until a condition holds, so callbacks run on the test's own thread. Results are read
 * either from client state, such as CloudRegion, or from the event strings that TestClient
 * records.
 */
namespace Homeroom.Net.Tests.Service;

public sealed class ConnectionTests
{
    [Fact]
    public void A_region_change_disconnects_and_reconnects_at_once_and_ends_in_the_new_regions_lobby()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby("eu");
        Assert.Equal("eu", a.Client.CloudRegion);
        a.Client.CreateRoom("Euro");
        Wait.Until(() => a.Client.InRoom, "room in eu", a);

        // Nothing pumps the client between these two calls, so the new connection is requested
        // before the old one's end has been handled. The disconnect must still be reported, which
        // the Contains check below proves.
        a.Client.Disconnect();
        a.Client.ConnectToRegion("asia");
        Wait.Until(() => a.Client.InLobby, "lobby of asia", a);
        Assert.Equal("asia", a.Client.CloudRegion);
        Assert.Contains("disconnected ClientDisconnect: disconnected", a.Events);

        // Regions keep their own rooms.
        a.Client.JoinRoom("Euro");
        Wait.Until(() => a.Saw("join failed"), "eu's room is not in asia", a);

        a.Client.Disconnect();
        a.Client.ConnectToBestRegion();
        Wait.Until(() => a.Client.InLobby, "lobby of the best region", a);
        Assert.Contains(a.Client.CloudRegion, RegionTable.Codes);
    }

    [Fact]
    public void Lobby_counts_follow_players_and_rooms()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        // The wait covers both clients because each holds its own copy of the counts.
        Wait.Until(() => a.Client.CountOfPlayers == 2 && b.Client.CountOfPlayers == 2, "both are counted", a, b);

        b.Client.CreateRoom("Classroom");
        Wait.Until(() => a.Client.CountOfRooms == 1 && a.Client.CountOfPlayersInRooms == 1, "the room is counted", a, b);
        Assert.Equal(2, a.Client.CountOfPlayers);
    }

    [Theory]
    [InlineData("mars", DisconnectCause.InvalidRegion, "no server is configured for region 'mars'")]
    [InlineData("us", DisconnectCause.ServerRefused, "the server refused the connection: region 'us' is not hosted here")]
    public void A_connection_that_cannot_be_made_says_why(string region, DisconnectCause cause, string message)
    {
        // The server hosts only "eu". "mars" fails for want of a configured address, while "us"
        // has an address but is turned down by the server, so the two rows reach different causes.
        using var server = new TestServer(o => o.Regions = ["eu"]);
        using var a = new TestClient(server, "Aiko");
        a.Client.ConnectToRegion(region);
        Wait.Until(() => a.Saw("disconnected"), "the failure is reported", a);
        Assert.Equal($"disconnected {cause}: {message}", a.Find("disconnected"));
        Assert.Equal(ClientState.Disconnected, a.Client.State);

        a.Client.ConnectToRegion("eu");
        Wait.Until(() => a.Client.InLobby, "a good region still works afterwards", a);
    }

    [Fact]
    public void An_unreachable_server_is_reported_as_a_failed_connection()
    {
        int port;
        // Binding to port 0 makes the system pick a free UDP port. Leaving the using block closes
        // the socket again, so the port number is known but nobody answers on it.
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko");
        // The client was built with the running server's addresses, so they must be replaced
        // before connecting or it would simply succeed.
        a.Client.Regions = RegionTable.AllAt("127.0.0.1", port);
        a.Client.ConnectToRegion("eu");
        Wait.Until(() => a.Saw("disconnected"), "the failure is reported", a);
        Assert.Equal("disconnected ConnectionFailed: no server answered for region 'eu'", a.Find("disconnected"));
    }
}
