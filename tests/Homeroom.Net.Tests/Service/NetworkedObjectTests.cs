/*
 * Checks that objects created by one client appear, move and disappear on the others. Clients meet
 * in a room through TestClient.MeetInRoom, create objects under view ids they allocate first, and
 * the tests compare the Objects and LastPositions that each TestClient fills from its callbacks.
 * One test covers live replication and a late joiner, the other an owner that drops out without
 * saying so.
 */
using System.Numerics;

namespace Homeroom.Net.Tests.Service;

public sealed class NetworkedObjectTests
{
    [Fact]
    public void Objects_replicate_their_moves_and_a_late_joiner_receives_every_live_object_where_it_now_stands()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        TestClient.MeetInRoom(a, b);

        var aikoView = a.Client.AllocateViewId();
        Assert.True(a.Client.Instantiate(aikoView, "Player", Vector3.Zero, Quaternion.Identity));
        var benView = b.Client.AllocateViewId();
        Assert.True(b.Client.Instantiate(benView, "Player", new Vector3(1, 0, 0), Quaternion.Identity));
        var bagView = b.Client.AllocateViewId();
        Assert.True(b.Client.Instantiate(bagView, "Bag", new Vector3(2, 0, 0), Quaternion.Identity));
        // The bag is created and destroyed before Chie joins, so it exists only to prove that a
        // late joiner is not sent dead objects.
        Assert.True(b.Client.DestroyObject(bagView));
        Wait.Until(() => b.Objects.ContainsKey(aikoView) && a.Objects.ContainsKey(benView), "each sees the other's character", a, b);
        Assert.Equal(a.Actor, b.Objects[aikoView].OwnerActor);
        Assert.False(b.Objects[aikoView].IsMine);

        var target = new Vector3(3, 0, -4);
        var turned = Quaternion.CreateFromYawPitchRoll(1.2f, 0, 0);
        // The condition runs on every pass of the wait loop, so the state is queued again each
        // time until Ben's last known position equals the target. The comparison is exact, so the
        // coordinates must arrive unrounded.
        Wait.Until(() =>
        {
            a.Client.QueueState(aikoView, target, turned, [1, 0, 0, 0]);
            return b.LastPositions.TryGetValue(aikoView, out var p) && p == target;
        }, "Aiko's move reaches Ben", a, b);

        using var c = new TestClient(server, "Chie").InLobby(others: [a, b]);
        c.Client.JoinRoom("Classroom");
        Wait.Until(() => c.Client.InRoom && c.Objects.Count == 2, "Chie receives the live objects", a, b, c);
        Assert.Equal(["Player", "Player"], c.Objects.Values.Select(o => o.Template));
        Assert.Equal(target, c.Objects[aikoView].Position);
        // For unit quaternions a dot product close to 1 means almost the same rotation. This
        // allows a small rounding error that the position check above does not.
        Assert.True(Quaternion.Dot(turned, c.Objects[aikoView].Rotation) > 0.9999f);
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, c.Objects[aikoView].Parameters);
        Assert.Equal(new Vector3(1, 0, 0), c.Objects[benView].Position);
        Assert.False(c.Objects.ContainsKey(bagView));
    }

    [Fact]
    public void A_dropped_owner_is_detected_and_its_objects_are_removed_for_the_others()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        TestClient.MeetInRoom(a, b);
        var view = b.Client.AllocateViewId();
        b.Client.Instantiate(view, "Player", Vector3.Zero, Quaternion.Identity);
        Wait.Until(() => a.Objects.ContainsKey(view), "Aiko sees Ben's character", a, b);

        // The clock starts before Ben vanishes, so the measured time covers the whole detection
        // plus the delivery of the news to Aiko.
        var dropped = DateTime.UtcNow;
        b.Client.VanishWithoutDisconnect();
        // Only Aiko is pumped from here on. Ben must stay silent, or the server would have no
        // reason to count him as timed out.
        Wait.Until(() => a.Saw("gone Ben"), "the server notices Ben is gone", a);
        var took = DateTime.UtcNow - dropped;

        // Checked without a further wait, so the objects must already be gone by the time the
        // player's departure has been seen.
        Assert.False(a.Objects.ContainsKey(view));
        Assert.Contains($"destroyed {view}", a.Events);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
        Assert.Equal(1, server.Stats.TimedOutPeers);
        // Detection itself is bounded by the server's timeout; the margin only absorbs a slow machine.
        Assert.True(took < TimeSpan.FromSeconds(10), $"took {took}");
    }
}
