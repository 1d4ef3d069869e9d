using System.Net;
using System.Net.Sockets;

namespace Homeroom.Net.Tests.Robustness;

public sealed class ServerLogTests
{
    [Theory]
    [InlineData('\u2028')] // line separator
    [InlineData('\u2029')] // paragraph separator
    [InlineData('\u202E')] // right-to-left override
    [InlineData('\u200B')] // zero-width space
    [InlineData('\u001B')] // escape, a C0 control
    [InlineData('\u007F')] // delete
    [InlineData('\u0085')] // next line, a C1 control
    public void Names_reach_the_log_with_hidden_and_line_breaking_characters_replaced(char hidden)
    {
        using var server = new TestServer();
        using var eve = new TestClient(server, $"Eve{hidden}x").InLobby();
        eve.Client.CreateRoom($"Den{hidden}y");
        Wait.Until(() => server.Log.Any(l => l.Contains("created room")), "the server logs the room", eve);
        Assert.Contains(server.Log, l => l.Contains("'Eve?x' created room 'Den?y'"));
        Assert.DoesNotContain(server.Log, l => l.Contains(hidden));
    }

    [Fact]
    public void A_flood_of_bad_datagrams_is_summed_up_instead_of_logged_one_by_one()
    {
        using var server = new TestServer(o => o.LogSummaryIntervalMs = 300);
        using var first = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var second = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        // 0x1F names no packet kind the transport knows, so every one of these is malformed.
        var junk = new byte[] { 0x1F, 1, 2, 3 };
        for (var i = 0; i < 250; i++)
        {
            first.Send(junk, target);
            second.Send(junk, target);
        }

        Wait.Until(() => server.Log.Any(l => l.Contains("malformed datagrams from 2 addresses in the last 0.3 s")), "a summary line");
        var summary = server.Log.First(l => l.Contains("malformed datagrams"));
        Assert.Matches(@"^warn: \d+ malformed datagrams from 2 addresses in the last 0\.3 s$", summary);
        // Ten in full per interval; the burst may straddle two.
        Assert.InRange(server.Log.Count(l => l.Contains("malformed datagram from")), 1, 20);
        Assert.DoesNotContain(server.Log, l => l.Contains("[NM]"));
    }
}
