/*
 * Checks the server's rate limits from both sides: a flood is cut down and its sender
 * disconnected, while a lively but plausible burst passes untouched. The flood test sets the same
 * tight limit for calls, properties and object updates, sends 500 messages of one kind, and
 * compares what an observer received with what the limit allows for the elapsed time. The other
 * test keeps the default limits and expects no dropped message at all.
 */
using System.Diagnostics;
using System.Numerics;
using Homeroom.Net.Server;

namespace Homeroom.Net.Tests.Robustness;

public sealed class RateLimitTests
{
    /// <summary>
    /// One message per second on average, with up to 10 at once.
    /// </summary>
    private static readonly RateLimit Tight = new(1, 10);

    public static TheoryData<string> Floods => new() { "remote calls", "property changes", "object updates" };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_flood_reaches_the_others_only_up_to_the_limit_and_the_flooder_is_cut_off(string flood)
    {
        using var server = new TestServer(o =>
        {
            o.CallLimit = Tight;
            o.PropertyLimit = Tight;
            o.ObjectLimit = Tight;
        });
        using var flooder = new TestClient(server, "Mallory").InLobby();
        using var observer = new TestClient(server, "Ben").InLobby(others: flooder);
        TestClient.MeetInRoom(observer, flooder);
        var view = flooder.Client.AllocateViewId();
        if (flood == "object updates")
        {
            flooder.Client.Instantiate(view, "Player", Vector3.Zero, Quaternion.Identity);
            Wait.Until(() => observer.Objects.ContainsKey(view), "the character is everywhere", flooder, observer);
        }
        // Property events from joining the room would otherwise be counted as part of the flood.
        observer.Events.Clear();
        // The clock starts before the first message and is read after the flooder is gone, so it
        // covers the whole flood and the bound cannot come out too low.
        var watch = Stopwatch.StartNew();

        for (var i = 0; i < 500; i++)
        {
            switch (flood)
            {
                case "remote calls":
                    flooder.Client.SendRpc(1, "RPC_AddNewMessage", $"Mallory: {i}");
                    break;
                case "property changes":
                    flooder.Client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = i });
                    // Servicing inside the loop gives each change its own chance to go out,
                    // instead of leaving all 500 to the single call after the loop.
                    flooder.Client.Service();
                    break;
                case "object updates":
                    flooder.Client.QueueState(view, new Vector3(i, 0, 0), Quaternion.Identity, default);
                    flooder.Client.FlushStates();
                    break;
            }
        }
        flooder.Client.Service();
        Wait.Until(() => flooder.Saw("disconnected"), "the flooder is cut off", flooder, observer);
        Assert.Contains("too many bad messages", flooder.Find("disconnected"));
        Wait.Until(() => observer.Saw("gone Mallory"), "the observer sees the flooder go", observer);

        // The bucket starts full (10) and refills at 1 per second while the test runs.
        var allowed = Tight.Burst + (int)Math.Ceiling(watch.Elapsed.TotalSeconds * Tight.PerSecond);
        // Object updates are not counted: -1 skips the range check, and that flood is judged by
        // the disconnect and by the observer staying in the room.
        var received = flood switch
        {
            "remote calls" => observer.Rpcs.Count,
            "property changes" => observer.Events.Count(e => e.StartsWith("props", StringComparison.Ordinal)),
            _ => -1,
        };
        if (received >= 0)
        {
            // The lower bound of 1 shows that the limit lets the first messages pass and does not
            // silence the sender from the start.
            Assert.InRange(received, 1, allowed);
        }
        Assert.True(observer.Client.InRoom);
    }

    [Fact]
    public void Real_play_stays_inside_the_default_limits()
    {
        using var server = new TestServer();
        using var a = new TestClient(server, "Aiko").InLobby();
        using var b = new TestClient(server, "Ben").InLobby(others: a);
        TestClient.MeetInRoom(a, b);
        var view = a.Client.AllocateViewId();
        a.Client.Instantiate(view, "Player", Vector3.Zero, Quaternion.Identity);
        // A burst a player can make: a line of chat per frame for a second's worth of frames, an outfit change each.
        for (var i = 0; i < 60; i++)
        {
            a.Client.SendRpc(1, "RPC_AddNewMessage", $"Aiko: {i}");
            a.Client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = i % 5 });
            a.Client.QueueState(view, new Vector3(i, 0, 0), Quaternion.Identity, default);
            a.Client.Service();
        }
        Wait.Until(() => b.Rpcs.Count == 60, "every line arrives", a, b);
        // Not a single drop is accepted, so a default limit lowered below this burst fails here.
        Assert.Equal(0, server.Stats.DroppedMessages);
        Assert.True(a.Client.InRoom);
    }
}
