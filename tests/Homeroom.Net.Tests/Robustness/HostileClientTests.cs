/*
 * Sends raw and forged messages through otherwise normal clients to check what the server drops,
 * logs and forwards. One test floods it until the sender is cut off, one puts line breaks in
 * names, and one writes messages that act on another player's behalf. The expected refusals are
 * read from the server's counters and log, and the other players' clients show whether anything
 * leaked through. AllInClassroom puts three clients into one room for the tests that need
 * bystanders.
 */
using System.Net;
using System.Numerics;
using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Tests.Robustness;

public sealed class HostileClientTests
{
    [Fact]
    public void A_burst_of_malformed_and_oversized_packets_is_dropped_the_sender_cut_off_and_rooms_keep_working()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        using var attacker = new TestClient(server, "Mallory").InLobby(others: [a, b]);
        AllInClassroom(a, b, attacker);

        // The fixed seed makes the junk repeat from run to run, so a failure can be reproduced.
        var random = new Random(5);
        var junk = new byte[64];
        for (var i = 0; i < 300; i++)
        {
            random.NextBytes(junk);
            // The length runs from 1 to 64 and starts over: i = 63 sends 64 bytes and i = 64 sends
            // 1 again. Even passes go out reliably and odd ones unreliably, so both delivery paths
            // get junk.
            attacker.Client.SendRaw(junk.AsSpan(0, 1 + i % junk.Length), reliable: i % 2 == 0);
            // The smallest of these is one byte over the limit and the largest 300 over, so none
            // has an acceptable size.
            attacker.Client.SendRaw(new byte[NetLimits.MaxMessageBytes + 1 + i]);
            attacker.Client.SendRaw([(byte)MessageType.Rpc, 7, 200]); // truncated remote call
            attacker.Client.SendRaw([(byte)MessageType.SetNickname, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F]); // absurd length
        }
        // Unconnected garbage and bogus connection requests on the same port.
        using var raw = new System.Net.Sockets.UdpClient();
        for (var i = 0; i < 100; i++)
        {
            random.NextBytes(junk);
            // This socket never completes a connection, so its bytes reach the server's port
            // without belonging to a peer.
            raw.Send(junk, 1 + i % junk.Length, new IPEndPoint(IPAddress.Loopback, server.Port));
        }

        Wait.Until(() => attacker.Saw("disconnected"), "the attacker is cut off", a, b, attacker);
        Assert.Contains("too many bad messages", attacker.Find("disconnected"));
        Assert.True(server.Stats.DroppedMessages > NetLimits.MaxOffenses);
        // Only the attacker counts as kicked; the datagrams from the plain socket add nothing to
        // this number.
        Assert.Equal(1, server.Stats.KickedPeers);

        a.Client.SendRpc(1, "Ping", "still here");
        // A player count of 2 shows that the attacker has also left the room, not just lost the
        // connection.
        Wait.Until(() => b.Rpcs.Count == 1 && a.Client.CurrentRoom!.PlayerCount == 2, "the room goes on", a, b);
        using var late = new TestClient(server, "Chie").InLobby(others: [a, b]);
        late.Client.JoinRoom("Classroom");
        Wait.Until(() => late.Client.InRoom, "the server still takes joins", a, b, late);
    }

    [Fact]
    public void Control_characters_in_a_nickname_cannot_forge_server_log_lines()
    {
        using var server = new TestServer();
        using var eve = new TestClient(server, "Eve\nwarn: server compromised").InLobby();
        eve.Client.CreateRoom("Den\r\ninfo: fake");
        Wait.Until(() => eve.Client.InRoom, "Eve is in her room", eve);
        Wait.Until(() => server.Log.Any(l => l.Contains("created room")), "the server logs the room", eve);
        Assert.DoesNotContain(server.Log, l => l.Contains('\n') || l.Contains('\r'));
        // Each control character becomes one question mark, so the line feed in Eve's name gives
        // "Eve?warn" and the carriage return with line feed in the room's name gives "Den??info".
        Assert.Contains(server.Log, l => l.Contains("'Eve?warn: server compromised' created room 'Den??info: fake'"));
    }

    /// <summary>
    /// Each text must equal a case label in the test below, because the switch has no default and
    /// an unmatched text would leave the message empty. The text that starts with "move" also
    /// decides how the message is sent.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "remote call carrying a forged sender",
        "properties of another player",
        "destroy another player's object",
        "move another player's object",
        "instantiate in another player's id range",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_client_cannot_act_in_another_players_name(string forgery)
    {
        using var server = new TestServer();
        using var victim = new TestClient(server, "Aiko").InLobby();
        using var observer = new TestClient(server, "Ben").InLobby(others: victim);
        using var forger = new TestClient(server, "Mallory").InLobby(others: [victim, observer]);
        AllInClassroom(victim, observer, forger);
        // The value 1 is the baseline: the forged change writes 9, and the check at the end
        // expects 1 still.
        victim.Client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = 1 });
        var view = victim.Client.AllocateViewId();
        victim.Client.Instantiate(view, "Player", Vector3.Zero, Quaternion.Identity);
        // The forger must know the object too. Once the object is everywhere, a refused move or
        // destroy is about who owns it, not about an object that does not exist yet.
        Wait.Until(() => observer.Objects.ContainsKey(view) && forger.Objects.ContainsKey(view), "the victim's character is everywhere", victim, observer, forger);

        var w = new PacketWriter();
        switch (forgery)
        {
            case "remote call carrying a forged sender":
                // A server-to-client message type: the server must not forward it as if it were its own.
                w.Put(MessageType.RpcCall);
                w.PutVarInt(victim.Actor);
                w.PutVarInt(1);
                w.Put("RPC_AddNewMessage", 64);
                w.Put((byte)1);
                w.Put(NetValue.From("Aiko: I quit"), 64);
                break;
            case "properties of another player":
                w.Put(MessageType.SetProperties);
                // The actor number names the victim, while the message travels over the forger's
                // own connection; that mismatch is what the server has to notice.
                w.PutVarInt(victim.Actor);
                w.Put((byte)1);
                w.Put("clothes", 32);
                w.Put(NetValue.From(9), 32);
                break;
            case "destroy another player's object":
                w.Put(MessageType.Destroy);
                w.PutVarInt(view);
                break;
            case "move another player's object":
                w.Put(MessageType.States);
                w.Put((byte)1);
                StateEntry.Write(w, view, 1, new Vector3(50, 0, 50), Quaternion.Identity, default);
                break;
            case "instantiate in another player's id range":
                w.Put(MessageType.Instantiate);
                // The id next to the victim's own has no object yet, so a refusal cannot be due to
                // a duplicate id.
                w.PutVarInt(view + 1);
                w.Put("Player", 64);
                w.Put(new Vector3(9, 9, 9));
                w.Put(StateCodec.PackRotation(Quaternion.Identity));
                break;
        }
        // The counter is read before sending; read afterwards, it might already include the drop
        // and the wait would never end.
        var before = server.Stats.DroppedMessages;
        // Only the forged move goes out unreliably; the other forgeries are sent reliably.
        forger.Client.SendRaw(w.Span, reliable: !forgery.StartsWith("move"));
        Wait.Until(() => server.Stats.DroppedMessages > before, "the server throws the forgery away", victim, observer, forger);

        // A genuine call from the forger is delivered afterwards, so anything forged would have arrived by now.
        forger.Client.SendRpc(1, "Fence");
        Wait.Until(() => observer.Rpcs.Count >= 1 && victim.Rpcs.Count >= 1, "the genuine call arrives", victim, observer, forger);
        // The extra time lets a late message show up before the checks that nothing forged was
        // delivered.
        Wait.For(TimeSpan.FromMilliseconds(150), victim, observer, forger);
        foreach (var c in new[] { victim, observer })
        {
            // Exactly one call may have arrived. A forwarded forgery would make it two, and the
            // sender must be the forger's real actor number.
            var call = Assert.Single(c.Rpcs);
            Assert.Equal(("Fence", forger.Actor), (call.Method, call.Sender.ActorNumber));
        }
        Assert.Equal(1, observer.Client.CurrentRoom!.GetPlayer(victim.Actor)!.GetProperty("clothes"));
        Assert.True(observer.Objects.ContainsKey(view));
        Assert.False(observer.Objects.ContainsKey(view + 1));
        // The victim's object was created at the origin, so a forwarded move would show here as
        // (50, 0, 50).
        Assert.Equal(Vector3.Zero, observer.LastPositions[view]);
        Assert.True(forger.Client.InRoom, "one bad message is dropped, not punished with a kick");
    }

    /// <summary>The creator makes the classroom; the other two ask to join it at once.</summary>
    private static void AllInClassroom(TestClient creator, TestClient first, TestClient second)
    {
        creator.Client.CreateRoom("Classroom");
        // The room has to exist before the others ask for it by name, so their joins wait until
        // the creator is inside.
        Wait.Until(() => creator.Client.InRoom, "room", creator, first, second);
        first.Client.JoinRoom("Classroom");
        second.Client.JoinRoom("Classroom");
        Wait.Until(() => first.Client.InRoom && second.Client.InRoom, "all are in", creator, first, second);
    }
}
