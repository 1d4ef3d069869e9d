/*
 * Checks that servers which share nothing but a Redis instance behave as one lobby, also when
 * Redis or one of the servers dies. A Member stands for one server process: it ties a room
 * directory to a test server and to a Redis link that keeps the directory in step with the others.
 * Where a server has to be killed or its exit code matters, a real ServerProcess is started
 * instead. News between servers travels through Redis, so the tests wait until one side knows
 * about the other before they rely on it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Homeroom.Net.Server;
using Homeroom.Server;

namespace Homeroom.Net.Tests.Scale;

/// <summary>Servers of separate processes sharing one directory in a real redis-server.</summary>
public sealed class SharedDirectoryTests
{
    /// <summary>One server process as a test builds it in-process: its directory, its server, its link to Redis.</summary>
    private sealed class Member : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so Directory and Log already exist when the
        /// server's options and the log callback use them.
        /// </summary>
        public Member(RedisProcess redis)
        {
            Server = new TestServer(o => o.Directory = Directory);
            Shared = RedisDirectory.Connect(redis.EndPoint, Directory, (warning, message) => Log.Enqueue(message), out var problem)!;
            // A failed connection is reported through problem, so it is checked before the link is
            // started.
            Assert.Null(problem);
            Shared.Start();
        }

        public RoomDirectory Directory { get; } = new();

        public TestServer Server { get; }

        public RedisDirectory Shared { get; }

        public ConcurrentQueue<string> Log { get; } = new();

        /// <summary>
        /// The link to Redis closes before the server whose directory it shares, the reverse of the
        /// order in which they were made.
        /// </summary>
        public void Dispose()
        {
            Shared.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void Players_meet_across_processes_and_rooms_keep_playing_while_Redis_is_down_and_back()
    {
        using var redis = new RedisProcess();
        using var first = new Member(redis);
        using var second = new Member(redis);
        using var a = new TestClient(first.Server, "Aiko").InLobby();
        using var b = new TestClient(first.Server, "Ben").InLobby(others: a);
        // The second server appears in the first one's directory within a heartbeat.
        Wait.Until(() => Knows(first, second.Server.Port), "the servers see each other", a, b);

        a.Client.CreateRoom("Classroom", new RoomOptions { MaxPlayers = 50 });
        Wait.Until(() => a.Client.InRoom, "Aiko's room", a, b);
        // The first server holds both players and the second none, so the new room is placed on
        // the second.
        Assert.Equal(second.Server.Port, a.Client.ServerEndPoint!.Port);
        // The room lives on the second server and reaches this lobby through Redis, so Ben must
        // not ask for it before it is listed.
        Wait.Until(() => b.Client.CountOfRooms == 1, "the first server's lobby lists the room", a, b);
        b.Client.JoinRoom("Classroom");
        Wait.Until(() => b.Client.InRoom && a.Saw("entered Ben"), "Ben joins through the first server", a, b);

        redis.Kill();
        Wait.Until(() => first.Log.Any(l => l.StartsWith("lost the room directory")), "the loss is logged", a, b);
        // The call only passes through the room's own server, which both players are connected to,
        // so it does not need Redis.
        a.Client.SendRpc(1, "Hello", "still here");
        Wait.Until(() => b.Rpcs.Count == 1, "the room keeps playing", a, b);
        // Two more seconds without Redis give the link time to fail again; the next check then
        // shows that the loss is logged once and not at every failure.
        Wait.For(TimeSpan.FromSeconds(2), a, b);
        Assert.Single(first.Log, l => l.StartsWith("lost the room directory"));

        redis.Start();
        // Both links must be back: the second server has the room to announce and the first one's
        // lobby has to list it.
        Wait.Until(() => first.Log.Any(l => l.Contains("reachable again")) && second.Log.Any(l => l.Contains("reachable again")), "both servers come back", a, b);
        using var c = new TestClient(first.Server, "Caio").InLobby(others: [a, b]);
        Wait.Until(() => c.Client.CountOfRooms == 1 && c.Client.CountOfPlayersInRooms == 2, "the room is listed again", a, b, c);
        c.Client.JoinRoom("Classroom");
        Wait.Until(() => c.Client.InRoom, "Caio joins after the outage", a, b, c);
        Assert.Single(first.Log, l => l.Contains("reachable again"));
    }

    [Fact]
    public void Two_processes_creating_one_name_at_once_end_with_one_room()
    {
        using var redis = new RedisProcess();
        using var first = new Member(redis);
        using var second = new Member(redis);
        using var a = new TestClient(first.Server, "Aiko").InLobby();
        using var b = new TestClient(second.Server, "Ben").InLobby(others: a);
        // Each server sees the other as loaded as itself, so each places its own player's room at home.
        Wait.Until(() => a.Client.CountOfPlayers == 2 && b.Client.CountOfPlayers == 2, "the servers see each other's players", a, b);

        a.Client.CreateRoom("Classroom");
        b.Client.CreateRoom("Classroom");
        // Either player may win, so the test waits until both have an answer and only then looks
        // for the loser.
        Wait.Until(() => (a.Saw("created") || a.Saw("create failed")) && (b.Saw("created") || b.Saw("create failed")), "both answers", a, b);

        Assert.Single(new[] { a, b }, c => c.Saw("created"));
        var loser = a.Saw("created") ? b : a;
        Assert.Equal("create failed: a room named 'Classroom' already exists", loser.Find("create failed"));
    }

    [Fact]
    public void A_killed_server_and_its_rooms_leave_every_lobby_within_five_seconds()
    {
        using var redis = new RedisProcess();
        using var survivor = new Member(redis);
        // The port is chosen beforehand because the test needs it to find the other server in the
        // directory and to recognise where the room was placed.
        var port = FreeUdpPort();
        // A separate process can be killed outright, so it gets no chance to take its rooms out of
        // the directory first.
        using var doomed = new ServerProcess("--port", port.ToString(), "--bind", "127.0.0.1", "--workers", "1", "--redis", redis.EndPoint);
        doomed.WaitForLine("room directory in Redis");
        using var a = new TestClient(survivor.Server, "Aiko").InLobby();
        using var watcher = new TestClient(survivor.Server, "Wanda").InLobby(others: a);
        Wait.Until(() => Knows(survivor, port), "the survivor sees the other server", a, watcher);

        // The survivor holds two players and the other server none, so this room lands on the
        // server that is about to die.
        a.Client.CreateRoom("Doomed");
        Wait.Until(() => a.Client.InRoom && watcher.Client.CountOfRooms == 1, "a room on the other server, listed here", a, watcher);
        Assert.Equal(port, a.Client.ServerEndPoint!.Port);

        doomed.Kill();
        var watch = Stopwatch.StartNew();
        Wait.Until(() => watcher.Client.CountOfRooms == 0, "the dead server's room leaves the lobby", a, watcher);
        // The wait has a timeout of its own, so the five seconds are checked separately, counted
        // from the moment the kill returned.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"gone after {watch.Elapsed.TotalSeconds:F1} s");

        watcher.Client.JoinRoom("Doomed");
        Wait.Until(() => watcher.Saw("join failed"), "a join of the dead room fails", a, watcher);
        // The lobby itself no longer knows the name, so the join fails there without a hand-over
        // to the dead server.
        Assert.Equal("join failed: no room named 'Doomed'", watcher.Find("join failed"));
    }

    [Fact]
    public void A_server_asked_for_an_unreachable_Redis_says_so_in_one_line_and_exits_non_zero()
    {
        using var server = new ServerProcess("--port", "0", "--bind", "127.0.0.1", "--redis", $"127.0.0.1:{FreeUdpPort()}");
        Assert.True(server.WaitForExit(Wait.Timeout), "the server should stop by itself");
        Assert.NotEqual(0, server.ExitCode);
        // Blank lines are ignored, but a second line with text, such as a stack trace, would fail
        // the test.
        var line = Assert.Single(server.Lines, l => l.Trim().Length > 0);
        Assert.Contains("cannot reach Redis at 127.0.0.1:", line);
    }

    /// <summary>
    /// The id is built from the loopback address and the port, so this only finds servers that
    /// announce themselves on 127.0.0.1.
    /// </summary>
    private static bool Knows(Member member, int port) => member.Directory.Knows(DirectoryNode.IdOf(IPAddress.Loopback, port));

    private static int FreeUdpPort()
    {
        // Binding to port 0 lets the system pick an unused port. The socket is closed on return,
        // so that the process given this number can bind it.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
