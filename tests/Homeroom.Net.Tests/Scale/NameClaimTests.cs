/*
 * Checks that a server does not stall while a shared store decides whether a new room's name is
 * free. ClaimName is replaced by a function that returns a task the test completes by hand, so the
 * time before the answer lasts as long as the test wants. Meanwhile another room plays on and a
 * second request for the same name is turned down.
 */
using Homeroom.Net.Server;

namespace Homeroom.Net.Tests.Scale;

/// <summary>New rooms whose names are claimed in a store shared with other processes.</summary>
public sealed class NameClaimTests
{
    [Fact]
    public void Rooms_keep_playing_while_a_name_is_claimed_a_second_claim_of_it_fails_and_the_room_opens_once_the_store_answers()
    {
        // Continuations run asynchronously, so SetResult does not run the code waiting for the
        // claim inside the test's own call.
        var library = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Only "Library" is held back; other names are granted at once, which lets Aiko and Ben
        // meet in their room first.
        var directory = new RoomDirectory { ClaimName = (_, room) => room.Name == "Library" ? library.Task : Task.FromResult(true) };
        using var server = new TestServer(o => o.Directory = directory);
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        using var c = new TestClient(server, "Chie").InLobby(others: [a, b]);
        using var d = new TestClient(server, "Duda").InLobby(others: [a, b, c]);
        TestClient.MeetInRoom(a, b);

        // The store has not answered for Chie's room: the server's other rooms go on meanwhile.
        c.Client.CreateRoom("Library");
        Wait.For(TimeSpan.FromMilliseconds(200), a, b, c, d);
        a.Client.SendRpc(7, "Wave");
        Wait.Until(() => b.Rpcs.Exists(r => r.Method == "Wave"), "a call in the other room", a, b, c, d);
        d.Client.CreateRoom("Library");
        Wait.Until(() => d.Saw("create failed"), "the same name asked again", a, b, c, d);
        Assert.Equal("create failed: a room named 'Library' already exists", d.Find("create failed"));
        // Chie's own request is still open here: Duda's failure has not settled it either way.
        Assert.False(c.Client.InRoom);

        library.SetResult(true);
        Wait.Until(() => c.Client.InRoom, "Chie's room opens", a, b, c, d);
        Assert.True(c.Saw("created"));
    }
}
