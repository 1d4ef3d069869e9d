/*
 * Checks how rooms are created, joined, refused, filled and left. Each test runs one server with
 * several TestClients, which all have to be passed to Wait.Until so that they are pumped together.
 * Outcomes are read from CurrentRoom and from the recorded event strings, whose text includes the
 * reason for a refusal. The tests share nothing but the Fifty options.
 */
namespace Homeroom.Net.Tests.Service;

public sealed class RoomMembershipTests
{
    private static readonly RoomOptions Fifty = new() { MaxPlayers = 50 };

    [Fact]
    public void Created_room_is_joined_by_name_and_both_players_see_each_other()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);

        a.Client.CreateRoom("Classroom", Fifty);
        Wait.Until(() => a.Client.InRoom, "Aiko is in her room", a, b);
        // Filtering drops "master" and "lobby", so the comparison fixes both the presence and the
        // order of the two room events: created first, then joined.
        Assert.Equal(["created", "joined Classroom"], a.Events.Where(e => e is "created" || e.StartsWith("joined")));

        b.Client.JoinRoom("Classroom");
        Wait.Until(() => b.Client.InRoom && a.Saw("entered Ben"), "Ben joins and Aiko hears of it", a, b);

        foreach (var c in new[] { a, b })
        {
            var room = c.Client.CurrentRoom!;
            Assert.Equal("Classroom", room.Name);
            Assert.Equal(2, room.PlayerCount);
            Assert.Equal(50, room.MaxPlayers);
            // Sorting by actor number puts Aiko first, since she entered the room before Ben. The
            // dictionary's own order is not relied on.
            Assert.Equal(["Aiko", "Ben"], room.Players.Values.OrderBy(p => p.ActorNumber).Select(p => p.NickName));
        }
        Assert.NotEqual(a.Actor, b.Actor);
        Assert.False(b.Saw("created"));
    }

    [Theory]
    [InlineData("join", "no room named 'Nowhere'")]
    [InlineData("create", "a room named 'Classroom' already exists")]
    public void Refused_room_requests_report_why_and_leave_the_client_ready(string request, string reason)
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        a.Client.CreateRoom("Classroom", Fifty);
        Wait.Until(() => a.Client.InRoom, "the room exists", a, b);

        if (request == "join")
        {
            b.Client.JoinRoom("Nowhere");
        }
        else
        {
            b.Client.CreateRoom("Classroom", Fifty);
        }
        var prefix = request == "join" ? "join failed: " : "create failed: ";
        // Find later returns the whole event, so prefix and reason are compared together, as in
        // "join failed: no room named 'Nowhere'".
        Wait.Until(() => b.Saw(prefix), $"{request} is refused", a, b);
        Assert.Equal(prefix + reason, b.Find(prefix));
        Assert.False(b.Client.InRoom);
        Assert.True(b.Client.IsConnectedAndReady);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Random_join_fails_with_its_own_event_when_no_room_is_open_then_finds_the_created_room()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        // Set before the random join is sent. TestClient calls it from inside the failure
        // callback, so this also shows that a room can be created from within a callback.
        a.OnRandomFailed = () => a.Client.CreateRoom("Quick", Fifty);

        a.Client.JoinRandomRoom();
        Wait.Until(() => a.Client.InRoom, "the failed random join falls back to creating", a);
        Assert.Equal("random failed: no open room", a.Find("random failed"));
        Assert.Equal(50, a.Client.CurrentRoom!.MaxPlayers);

        using var b = new TestClient(server, "Ben").InLobby(others: a);
        b.Client.JoinRandomRoom();
        Wait.Until(() => b.Client.InRoom, "a second random join finds the room", a, b);
        Assert.Equal("Quick", b.Client.CurrentRoom!.Name);
        Assert.False(b.Saw("random failed"));
    }

    [Fact]
    public void The_fifty_first_player_is_refused_with_the_reason()
    {
        using var server = new TestServer();
        // Declared outside the try so that the finally block disposes whichever clients were made,
        // even if the loop stops halfway.
        var clients = new List<TestClient>();
        try
        {
            for (var i = 0; i < 51; i++)
            {
                var c = new TestClient(server, $"P{i}");
                clients.Add(c);
                // Connects directly instead of through InLobby, which would wait for each client
                // in turn. All 51 connect side by side under the single wait below.
                c.Client.ConnectToRegion("eu");
            }
            var all = clients.ToArray();
            Wait.Until(() => all.All(c => c.Client.InLobby), "everyone reaches the lobby", all);

            all[0].Client.CreateRoom("Full", Fifty);
            Wait.Until(() => all[0].Client.InRoom, "the room exists", all);
            // Runs from 1 to 49. With the creator at index 0 that makes exactly 50 players.
            for (var i = 1; i < 50; i++)
            {
                all[i].Client.JoinRoom("Full");
            }
            Wait.Until(() => all.Take(50).All(c => c.Client.InRoom), "fifty players are in", all);

            // Index 50 is the 51st client. It asks only after the other fifty are in, so there is
            // no doubt about which one gets refused.
            all[50].Client.JoinRoom("Full");
            Wait.Until(() => all[50].Saw("join failed"), "the 51st is refused", all);
            Assert.Equal("join failed: room 'Full' is full (50/50)", all[50].Find("join failed"));
            Assert.All(all.Take(50), c => Assert.Equal(50, c.Client.CurrentRoom!.PlayerCount));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void Leaving_returns_to_the_master_and_the_others_lose_the_player_and_its_objects()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        TestClient.MeetInRoom(a, b, Fifty);
        var view = b.Client.AllocateViewId();
        Assert.True(b.Client.Instantiate(view, "Player", default, System.Numerics.Quaternion.Identity));
        Wait.Until(() => a.Objects.ContainsKey(view), "Aiko sees Ben's character", a, b);

        // Ben's first arrival already recorded "lobby". Without clearing, the wait below could be
        // satisfied by that old event and the exact sequence check would fail.
        b.Events.Clear();
        // Even with becomeInactive set, the others must see Ben go, and the player count must drop
        // to 1.
        Assert.True(b.Client.LeaveRoom(becomeInactive: true));
        Wait.Until(() => a.Saw("gone Ben") && b.Saw("lobby"), "Ben is gone and back in the lobby", a, b);

        // Any "destroyed" events for Ben's own objects are left out. "lobby" follows "master"
        // because TestClient joins the lobby by itself when it reaches the master.
        Assert.Equal(["left", "master", "lobby"], b.Events.Where(e => !e.StartsWith("destroyed")));
        Assert.Null(b.Client.CurrentRoom);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
        Assert.False(a.Objects.ContainsKey(view));
        Assert.False(b.Client.LeaveRoom(), "leaving again outside a room does nothing");
    }
}
