/*
 * Checks that player properties travel with their owner and cannot be changed by anyone else. Aiko
 * sets values before and during the room, and the test reads them through Ben's view of her. Ben's
 * attempt to change them must end in a refusal event and leave the values alone on both sides.
 */
namespace Homeroom.Net.Tests.Service;

public sealed class PropertyTests
{
    [Fact]
    public void Properties_set_before_and_in_the_room_reach_the_others_and_no_one_may_set_another_players()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);

        // Set outside a room: kept locally, carried into the room.
        a.Client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = 2, ["hair"] = 1, ["mask"] = 0 });
        Assert.Equal(2, a.Client.LocalPlayer.GetProperty("clothes"));
        TestClient.MeetInRoom(a, b, new RoomOptions { MaxPlayers = 50 });
        // Fetched once and read until the end of the test, so updates have to change this same
        // player object rather than put a new one in its place.
        var aikoOnB = b.Client.CurrentRoom!.GetPlayer(a.Actor)!;
        Assert.Equal(2, aikoOnB.GetProperty("clothes"));

        a.Client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = 4, ["speed"] = 1.5f, ["title"] = "prefect", ["ready"] = true });
        // All four values go out in one call, so once "clothes" reads 4 the others are checked
        // without another wait.
        Wait.Until(() => Equals(aikoOnB.GetProperty("clothes"), 4), "the change reaches Ben", a, b);
        Assert.Equal(1.5f, aikoOnB.GetProperty("speed"));
        Assert.Equal("prefect", aikoOnB.GetProperty("title"));
        Assert.Equal(true, aikoOnB.GetProperty("ready"));
        // "hair" was not part of the second call and still reads 1, so a change merges by key and
        // does not replace the whole set.
        Assert.Equal(1, aikoOnB.GetProperty("hair"));

        b.Client.SetPlayerProperties(a.Actor, [new("clothes", 0)]);
        Wait.Until(() => b.Saw("refused"), "the server refuses Ben", a, b);
        Assert.Contains($"player #{a.Actor}", b.Find("refused"));

        // A later change of Aiko's own arrives after Ben's refused one would have; it still reads 4 everywhere.
        a.Client.SetLocalProperties(new Dictionary<string, object> { ["mask"] = 3 });
        Wait.Until(() => Equals(aikoOnB.GetProperty("mask"), 3), "Aiko's next change arrives", a, b);
        Assert.Equal(4, aikoOnB.GetProperty("clothes"));
        Assert.Equal(4, a.Client.LocalPlayer.GetProperty("clothes"));
        Assert.True(server.Stats.RefusedRequests >= 1);
    }
}
