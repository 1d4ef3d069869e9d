/*
 * Checks how a client that is connected to one server ends up in a room on another when both share
 * a room directory. The client asks its lobby's server to create or join, is handed over to the
 * server that holds the room, and should see this as one ordinary join. The tests cover the normal
 * path, a directory entry whose room does not exist, and a leave in the middle of the hand-over.
 * The port of the client's current endpoint tells which server it is on.
 */
using System.Net;
using Homeroom.Net.Server;

namespace Homeroom.Net.Tests.Scale;

/// <summary>Two servers sharing one directory, as the workers of one process do.</summary>
public sealed class HandOverTests
{
    private static readonly RoomOptions Fifty = new() { MaxPlayers = 50 };

    [Fact]
    public void Rooms_on_the_other_server_are_created_and_joined_through_one_lobby_with_one_joined_event_and_shared_counts()
    {
        var directory = new RoomDirectory();
        using var lobby = new TestServer(o => o.Directory = directory);
        using var other = new TestServer(o => o.Directory = directory);
        using var a = new TestClient(lobby, "Aiko").InLobby();
        using var b = new TestClient(lobby, "Ben").InLobby(others: a);
        using var c = new TestClient(lobby, "Caio").InLobby(others: [a, b]);

        // The lobby's server holds the three players and the other none, so the room goes there.
        a.Client.CreateRoom("Classroom", Fifty);
        Wait.Until(() => a.Client.InRoom, "Aiko's room", a, b, c);
        b.Client.JoinRoom("Classroom");
        Wait.Until(() => b.Client.InRoom && a.Saw("entered Ben"), "Ben joins through the lobby", a, b, c);

        // Both clients first connected to the lobby's server, so the other server's port proves
        // that they moved.
        Assert.Equal(other.Port, a.Client.ServerEndPoint!.Port);
        Assert.Equal(other.Port, b.Client.ServerEndPoint!.Port);
        Assert.True(b.Client.LastJoinWasHandedOver);
        // The filter keeps disconnects as well, so the exact list shows that the change of server
        // appears neither as a lost connection nor as a second join.
        Assert.Equal(["created", "joined Classroom"], a.Events.Where(e => e is "created" || e.StartsWith("joined") || e.StartsWith("disconnected")));
        Assert.Equal(["joined Classroom"], b.Events.Where(e => e.StartsWith("joined") || e.StartsWith("disconnected") || e.StartsWith("join failed")));
        Assert.Equal(["Aiko", "Ben"], b.Client.CurrentRoom!.Players.Values.OrderBy(p => p.ActorNumber).Select(p => p.NickName));

        // Quick join from the lobby's server finds the room on the other one too.
        c.Client.JoinRandomRoom();
        Wait.Until(() => c.Client.InRoom, "Caio's quick join", a, b, c);
        Assert.Equal(other.Port, c.Client.ServerEndPoint!.Port);

        using var d = new TestClient(lobby, "Duda").InLobby(others: [a, b, c]);
        // The three players are in the room on the other server and Duda is in this lobby, which
        // makes 1 room, 3 players in rooms and 4 players in total.
        Wait.Until(() => d.Client.CountOfRooms == 1 && d.Client.CountOfPlayersInRooms == 3 && d.Client.CountOfPlayers == 4,
            "the lobby counts every server's rooms and players", a, b, c, d);
    }

    [Fact]
    public void A_stale_or_forged_entry_ends_in_a_clear_room_not_found_and_the_client_stays_in_the_lobby()
    {
        var directory = new RoomDirectory();
        using var lobby = new TestServer(o => o.Directory = directory);
        // This server is running and reachable but does not share the directory and has no room
        // "Ghost", so the entry below leads to a live address with nothing behind it.
        using var empty = new TestServer();
        var stale = new DirectoryNode(DirectoryNode.IdOf(IPAddress.Loopback, empty.Port), IPAddress.Loopback, empty.Port);
        stale.Peers["eu"] = 0;
        stale.Rooms[("eu", "Ghost")] = new DirectoryRoom("eu", "Ghost", 50, true, true);
        // The made-up node enters the directory as a remote one, and the lobby then treats "Ghost"
        // as a room that can be joined.
        directory.ReplaceRemote([stale]);
        using var a = new TestClient(lobby, "Aiko").InLobby();

        a.Client.JoinRoom("Ghost");
        Wait.Until(() => a.Saw("join failed"), "the join fails", a);

        Assert.Equal("join failed: room 'Ghost' not found", a.Find("join failed"));
        Assert.True(a.Client.IsConnectedAndReady);
        // The client must be back on, or still on, the lobby's server after the failed join.
        Assert.Equal(lobby.Port, a.Client.ServerEndPoint!.Port);
        Assert.False(a.Saw("disconnected"));
    }

    [Fact]
    public void Leaving_while_the_join_is_handed_over_drops_that_join_and_a_later_join_works()
    {
        var directory = new RoomDirectory();
        using var lobby = new TestServer(o => o.Directory = directory);
        using var other = new TestServer(o => o.Directory = directory);
        using var a = new TestClient(lobby, "Aiko").InLobby();
        using var b = new TestClient(lobby, "Ben").InLobby(others: a);
        a.Client.CreateRoom("Classroom", Fifty);
        Wait.Until(() => a.Client.InRoom, "Aiko's room", a, b);

        b.Client.JoinRoom("Classroom");
        // Leaving only tests the hand-over if it happens during it, so the test waits for that
        // state and not for a fixed time.
        Wait.Until(() => b.Client.IsHandingOver, "the join is handed over", a, b);
        b.Client.LeaveRoom();
        // Half a second gives a join that was not really dropped time to finish, which the next
        // check would then catch.
        Wait.For(TimeSpan.FromMilliseconds(500), a, b);

        Assert.False(b.Client.InRoom);
        Assert.True(b.Client.IsConnectedAndReady);
        Assert.True(b.Saw("left"));
        // The request may reach the room's server before the leave closes that connection: then Aiko
        // sees Ben come and go, but he never stays.
        Assert.True(!a.Saw("entered Ben") || a.Saw("gone Ben"));
        // The first attempt may have left an "entered Ben" event behind, and that would satisfy
        // the wait below too early.
        a.Events.Clear();
        b.Client.JoinRoom("Classroom");
        Wait.Until(() => b.Client.InRoom && a.Saw("entered Ben"), "Ben joins on a second try", a, b);
    }
}
