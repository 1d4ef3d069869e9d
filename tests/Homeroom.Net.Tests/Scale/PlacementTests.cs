using System.Net;
using Homeroom.Net.Server;

namespace Homeroom.Net.Tests.Scale;

/// <summary>Where new rooms go among the servers of one directory.</summary>
public sealed class PlacementTests
{
    [Fact]
    public void A_placement_whose_room_never_arrives_stops_counting_against_its_server()
    {
        var now = 0L;
        var directory = new RoomDirectory { Clock = () => now };
        var a = directory.AddLocal(IPAddress.Loopback, 1, ["eu"]);
        var b = directory.AddLocal(IPAddress.Loopback, 2, ["eu"]);

        // Two creations handed over to a whose clients never get there; b holds one real room.
        Assert.Same(a, directory.PlaceRoom("eu"));
        var room = new DirectoryRoom("eu", "Classroom", 50, true, true);
        Assert.True(directory.BeginAddRoom(b, room) is { } claim && directory.FinishAddRoom(b, room, claim));
        Assert.Same(a, directory.PlaceRoom("eu"));

        now += RoomDirectory.PlacementTimeout;
        Assert.Same(a, directory.PlaceRoom("eu"));
    }
}
