/*
 * Checks the limits a server puts on its peers: connections per address, time spent connected
 * without joining anything, accepted regions and players per room. The tests start a server
 * in-process, change at most one option through the callback, and drive clients against its port.
 * Because the answers arrive over the network, a test waits for an event or a server counter
 * before it asserts.
 */
namespace Homeroom.Net.Tests.Robustness;

public sealed class ConnectionLimitTests
{
    [Fact]
    public void One_address_gets_only_its_share_of_connections_and_a_freed_slot_is_given_again()
    {
        // The test clients connect from the same machine and so share one address: A and B fill
        // both slots and C is one too many.
        using var server = new TestServer(o => o.MaxPeersPerAddress = 2);
        using var a = new TestClient(server, "A").InLobby();
        using var b = new TestClient(server, "B").InLobby(others: a);
        using var c = new TestClient(server, "C");
        c.Client.ConnectToRegion("eu");
        Wait.Until(() => c.Saw("disconnected"), "the third connection is refused", a, b, c);
        Assert.Equal("disconnected ServerRefused: the server refused the connection: too many connections from your address", c.Find("disconnected"));

        a.Client.Disconnect();
        // The server's own count must fall from 2 to 1 before C tries again, since a returned
        // Disconnect call does not show that the slot is free.
        Wait.Until(() => server.Stats.ConnectedPeers == 1, "the server lets A go", a, b, c);
        c.InLobby(others: b);
    }

    [Fact]
    public void A_connection_that_joins_neither_lobby_nor_room_is_dropped_and_players_are_kept()
    {
        using var server = new TestServer(o => o.IdleTimeoutMs = 300);
        // Without the automatic lobby join the idler stays connected but joins nothing, which is
        // the state the timeout applies to.
        using var idler = new TestClient(server, "Idler", autoLobby: false);
        using var player = new TestClient(server, "Player").InLobby();
        using var host = new TestClient(server, "Host").InLobby(others: player);
        host.Client.CreateRoom("Classroom");
        idler.Client.ConnectToRegion("eu");
        Wait.Until(() => idler.Saw("master") && host.Client.InRoom, "the idler is connected", idler, player, host);

        Wait.Until(() => idler.Saw("disconnected"), "the idler is dropped", idler, player, host);
        Assert.Contains("joined neither the lobby nor a room in time", idler.Find("disconnected"));
        // 400 ms is longer than the 300 ms timeout, so a player in the lobby or in a room would
        // have been dropped by now if the timeout applied there.
        Wait.For(TimeSpan.FromMilliseconds(400), idler, player, host);
        Assert.True(player.Client.InLobby);
        Assert.True(host.Client.InRoom);
    }

    [Theory]
    [InlineData(null, "oce", "disconnected ServerRefused: the server refused the connection: unknown region 'oce'")]
    [InlineData("oce", "oce", null)]
    [InlineData("oce", "eu", "disconnected ServerRefused: the server refused the connection: region 'eu' is not hosted here")]
    public void Only_the_games_regions_or_the_configured_ones_are_accepted(string? hosted, string asked, string? refusal)
    {
        using var server = new TestServer(o => o.Regions = hosted is null ? null : [hosted]);
        using var a = new TestClient(server, "Aiko");
        // The client's table must contain the asked region and point it at this server; that way
        // the refusal comes from the server and not from a failed lookup in the client.
        a.Client.Regions = RegionTable.Parse($$"""{ "regions": { "{{asked}}": "127.0.0.1:{{server.Port}}" } }""");
        a.Client.ConnectToRegion(asked);
        Wait.Until(() => a.Client.InLobby || a.Saw("disconnected"), "the server answers", a);
        // A null refusal means that no disconnect event may have been recorded, as in the row that
        // hosts and asks for "oce".
        Assert.Equal(refusal, a.Find("disconnected"));
    }

    /// <summary>
    /// Asking for 0 or 200 gives the server's limit of 50, while 10 is below the limit and stays
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(200, 50)]
    [InlineData(50, 50)]
    [InlineData(10, 10)]
    public void A_rooms_player_limit_is_at_most_the_servers(byte asked, byte given)
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        TestClient.MeetInRoom(a, b, new RoomOptions { MaxPlayers = asked });
        Assert.Equal(given, a.Client.CurrentRoom!.MaxPlayers);
        Assert.Equal(given, b.Client.CurrentRoom!.MaxPlayers);
    }
}
