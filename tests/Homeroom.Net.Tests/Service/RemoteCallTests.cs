/*
 * Checks who receives a remote call, what it carries and when it is delivered. Calls are sent with
 * SendRpc and collected by each TestClient in Rpcs, in order of arrival. The first test looks at
 * sender, arguments and late joiners, and the second holds back one client's queue and then
 * releases it.
 */
namespace Homeroom.Net.Tests.Service;

public sealed class RemoteCallTests
{
    /// <summary>
    /// No object is instantiated under this id in the test that uses it, so a call does not need a
    /// live object behind its view.
    /// </summary>
    private const int ChatView = 7;

    [Fact]
    public void A_remote_call_reaches_every_client_including_the_sender_with_the_true_sender_and_not_a_later_joiner()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        TestClient.MeetInRoom(a, b, new RoomOptions { MaxPlayers = 50 });

        Assert.True(a.Client.SendRpc(ChatView, "RPC_AddNewMessage", "Aiko: Connected"));
        Wait.Until(() => a.Rpcs.Count == 1 && b.Rpcs.Count == 1, "both get the call", a, b);
        foreach (var call in new[] { a.Rpcs[0], b.Rpcs[0] })
        {
            Assert.Equal((ChatView, "RPC_AddNewMessage"), (call.ViewId, call.Method));
            Assert.Equal(["Aiko: Connected"], call.Args);
            // The sender is compared on the receiving side by actor number and nickname, for
            // Aiko's own copy as well as for Ben's.
            Assert.Equal((a.Actor, "Aiko"), (call.Sender.ActorNumber, call.Sender.NickName));
        }

        using var c = new TestClient(server, "Chie").InLobby(others: [a, b]);
        c.Client.JoinRoom("Classroom");
        Wait.Until(() => c.Client.InRoom, "Chie joins late", a, b, c);
        Assert.True(c.Client.SendRpc(ChatView, "RPC_AddNewMessage", "Chie: Connected", 3, 2.5f, true));
        // Chie's count is 1 while the others reach 2, because she joined after the first call and
        // must not be sent it.
        Wait.Until(() => a.Rpcs.Count == 2 && b.Rpcs.Count == 2 && c.Rpcs.Count == 1, "Chie's call reaches all three", a, b, c);

        var onlyCall = Assert.Single(c.Rpcs);
        Assert.Equal(["Chie: Connected", 3, 2.5f, true], onlyCall.Args);
        Assert.Equal(c.Actor, onlyCall.Sender.ActorNumber);
        Assert.Equal("Chie", a.Rpcs[1].Sender.NickName);
    }

    [Fact]
    public void Messages_wait_while_the_queue_is_held_for_a_scene_load_and_then_arrive_in_order()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        TestClient.MeetInRoom(a, b);

        // Held before Aiko sends anything, so neither message can slip through first.
        b.Client.IsMessageQueueRunning = false;
        var view = a.Client.AllocateViewId();
        a.Client.Instantiate(view, "Player", default, System.Numerics.Quaternion.Identity);
        a.Client.SendRpc(view, "Wave");
        // Aiko gets her own call back, so the server has forwarded both messages to Ben by then.
        Wait.Until(() => a.Rpcs.Count == 1, "Aiko's call is through", a, b);
        // Ben goes on being pumped here, so his empty lists show that the held queue keeps the
        // messages back, not a lack of pumping.
        Wait.For(TimeSpan.FromMilliseconds(200), a, b);
        Assert.Empty(b.Objects);
        Assert.Empty(b.Rpcs);

        b.Client.IsMessageQueueRunning = true;
        // One pump is enough, because both messages are already waiting on Ben's side.
        Wait.Pump(b);
        Assert.True(b.Objects.ContainsKey(view));
        Assert.Equal("Wave", Assert.Single(b.Rpcs).Method);
    }
}
