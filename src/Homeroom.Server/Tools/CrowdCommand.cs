using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Homeroom.Net.Client;

namespace Homeroom.Server.Tools;

/// <summary>
/// A room full of players for trying the game: bots that join one room as networked player characters,
/// walk and sometimes run along the school's ground floor, wear random outfits, change them now and then,
/// and chat. One game window joining the same room sees them all.
/// </summary>
internal static class CrowdCommand
{
    /// <summary>The game's networked player template and the chat's view id and remote call.</summary>
    private const string Template = "PlayerNetwork";
    private const int ChatView = 1;
    private const string ChatCall = "RPC_AddNewMessage";
    private const float WalkSpeed = 1f;
    private const float RunSpeed = 6f;

    private static readonly string[] Lines =
    [
        "hi everyone", "anyone in the library?", "meet at the gate", "nice outfit", "lunch in the back yard?",
        "where is the staff room", "running late!", "who has the homework", "brb", "see you after class",
    ];

    public static Command Create()
    {
        var server = new Option<string>("--server") { Description = "host[:port] of the room server", DefaultValueFactory = _ => "127.0.0.1" };
        var region = new Option<string?>("--region") { Description = "Region code (default: the best region, as the game chooses)" };
        var room = new Option<string>("--room") { DefaultValueFactory = _ => "Classroom" };
        var bots = new Option<int>("--bots") { Description = "How many bots (1 to 49)", DefaultValueFactory = _ => 49 };
        var seconds = new Option<double>("--seconds") { Description = "Leave after this long (default: until Ctrl+C)" };
        var rate = new Option<int>("--rate") { Description = "Samples per second of a walking bot (5 to 20)", DefaultValueFactory = _ => 8 };
        var chatEvery = new Option<double>("--chat-every") { Description = "Average seconds between one bot's chat lines", DefaultValueFactory = _ => 60 };
        var command = new Command("crowd", "Fill a room with bots that walk the school's ground floor, change outfits and chat.")
        {
            server, region, room, bots, seconds, rate, chatEvery,
        };
        command.SetAction((parse, token) =>
        {
            if (!RegionTable.TryAllAt(parse.GetValue(server)!, out var regions))
            {
                Console.Error.WriteLine($"--server: '{parse.GetValue(server)}' is not host or host:port");
                return Task.FromResult(2);
            }
            var count = parse.GetValue(bots);
            var samples = parse.GetValue(rate);
            var chat = parse.GetValue(chatEvery);
            if (count is < 1 or > 49 || samples is < 5 or > 20 || !(chat >= 1))
            {
                Console.Error.WriteLine("--bots must be 1 to 49, --rate 5 to 20, --chat-every at least 1");
                return Task.FromResult(2);
            }
            return Task.FromResult(Run(regions, parse.GetValue(region), parse.GetValue(room)!, count, parse.GetValue(seconds), samples, chat, token));
        });
        return command;
    }

    private static int Run(RegionTable regions, string? region, string room, int count, double seconds, int rate, double chatEvery, CancellationToken token)
    {
        var random = new Random(15);
        var bots = new List<CrowdBot>(count);
        for (var i = 0; i < count; i++)
        {
            var client = new RoomClient(regions, new RoomClientOptions { Log = m => Console.WriteLine($"[bot {i + 1}] {m}") });
            client.NickName = $"Bot {i + 1}";
            var bot = new CrowdBot(client, room, i, random.Next());
            client.AddCallbackTarget(bot);
            bots.Add(bot);
            if (region is null)
            {
                client.ConnectToBestRegion();
            }
            else
            {
                client.ConnectToRegion(region);
            }
        }
        var clock = Stopwatch.StartNew();
        var until = seconds > 0 ? seconds * 1000 : double.MaxValue;
        var interval = 1000.0 / rate;
        double last = 0;
        var joined = false;
        double nextReport = 0;
        long receivedAtReport = 0, sentAtReport = 0;
        while (!token.IsCancellationRequested && clock.Elapsed.TotalMilliseconds < until)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var dt = (float)((now - last) / 1000.0);
            last = now;
            var inRoom = 0;
            foreach (var bot in bots)
            {
                bot.Client.Service();
                if (!bot.Client.InRoom)
                {
                    continue;
                }
                inRoom++;
                var wasMoving = bot.Moving;
                bot.Walk(dt);
                if (now >= bot.NextSample || bot.Moving != wasMoving)
                {
                    // Standing bots send seldom: the last pose holds on every client.
                    bot.NextSample = now + (bot.Moving ? interval : 1000);
                    bot.Client.QueueState(bot.View, bot.Position, bot.Rotation, bot.Parameters);
                }
                if (now >= bot.NextChat)
                {
                    bot.NextChat = now + chatEvery * 1000 * (0.5 + bot.Random.NextDouble());
                    bot.Client.SendRpc(ChatView, ChatCall, $"{bot.Client.NickName}: {Lines[bot.Random.Next(Lines.Length)]}");
                }
                if (now >= bot.NextOutfit)
                {
                    bot.NextOutfit = now + chatEvery * 2000 * (0.5 + bot.Random.NextDouble());
                    bot.PublishOutfit();
                }
                if (bot.NextChat == 0)
                {
                    bot.NextChat = now + chatEvery * 1000 * bot.Random.NextDouble();
                    bot.NextOutfit = now + chatEvery * 2000 * bot.Random.NextDouble();
                }
            }
            if (!joined && inRoom == count)
            {
                joined = true;
                nextReport = now + ReportEveryMs;
                (receivedAtReport, sentAtReport) = Traffic(bots);
                Console.WriteLine($"crowd: {count} bots in '{room}' after {clock.Elapsed.TotalSeconds:F1} s");
            }
            else if (joined && now >= nextReport)
            {
                // Every bot sees the room as a game client does, so its traffic is a client's traffic.
                var (received, sent) = Traffic(bots);
                var span = (now - nextReport + ReportEveryMs) / 1000.0;
                Console.WriteLine($"crowd: {inRoom} bots in the room; per bot {(received - receivedAtReport) / span / count / 1024:F1} KB/s received, {(sent - sentAtReport) / span / count / 1024:F2} KB/s sent");
                (receivedAtReport, sentAtReport) = (received, sent);
                nextReport = now + ReportEveryMs;
            }
            PollTimer.Nap(2000);
        }
        foreach (var bot in bots)
        {
            bot.Client.LeaveRoom();
            bot.Client.Service();
        }
        Thread.Sleep(100);
        foreach (var bot in bots)
        {
            bot.Client.Dispose();
        }
        return 0;
    }

    private const double ReportEveryMs = 30_000;

    private static (long Received, long Sent) Traffic(List<CrowdBot> bots)
    {
        long received = 0, sent = 0;
        foreach (var bot in bots)
        {
            received += bot.Client.BytesReceived;
            sent += bot.Client.BytesSent;
        }
        return (received, sent);
    }

    private sealed class CrowdBot(RoomClient client, string room, int index, int seed) : IRoomCallbacks
    {
        public readonly RoomClient Client = client;
        public readonly Random Random = new(seed);
        public readonly byte[] Parameters = new byte[1];
        public int View;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public double NextSample;
        public double NextChat;
        public double NextOutfit;
        public bool Moving;
        private int _from;
        private int _to;
        private float _pause;
        private bool _running;
        private bool _triedCreate;

        public void OnConnectedToMaster() => Client.JoinLobby();

        // Spread the joins so the first bot has created the room before the rest ask for it.
        public void OnJoinedLobby()
        {
            Thread.Sleep(index == 0 ? 0 : 5);
            Client.JoinRoom(room);
        }

        public void OnJoinRoomFailed(string reason)
        {
            if (!_triedCreate)
            {
                _triedCreate = true;
                Client.CreateRoom(room, new RoomOptions { MaxPlayers = 50 });
                return;
            }
            Client.JoinRoom(room);
        }

        public void OnCreateRoomFailed(string reason) => Client.JoinRoom(room);

        public void OnJoinedRoom()
        {
            _from = Random.Next(SchoolWalk.Points.Length);
            _to = SchoolWalk.Step(_from, -1, Random);
            Position = SchoolWalk.Points[_from];
            PublishOutfit();
            View = Client.AllocateViewId();
            Client.Instantiate(View, Template, Position, Rotation);
        }

        public void OnDisconnected(DisconnectCause cause, string message) => Console.Error.WriteLine($"[{Client.NickName}] disconnected ({cause}): {message}");

        public void PublishOutfit() => Client.SetLocalProperties(new Dictionary<string, object>
        {
            ["clothes"] = Random.Next(3),
            ["hair"] = Random.Next(3),
            ["mask"] = Random.Next(3),
        });

        /// <summary>Walks towards the next point, pausing now and then; a few walks are runs.</summary>
        public void Walk(float dt)
        {
            if (_pause > 0)
            {
                _pause -= dt;
                Moving = false;
                Parameters[0] = 0;
                return;
            }
            var target = SchoolWalk.Points[_to];
            var offset = target - Position;
            var distance = offset.Length();
            var step = (_running ? RunSpeed : WalkSpeed) * dt;
            if (distance <= step)
            {
                Position = target;
                var next = SchoolWalk.Step(_to, _from, Random);
                _from = _to;
                _to = next;
                _running = Random.NextDouble() < 0.2;
                if (Random.NextDouble() < 0.3)
                {
                    _pause = 1f + (float)Random.NextDouble() * 4f;
                }
                return;
            }
            var direction = offset / distance;
            Position += direction * step;
            Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(direction.X, direction.Z), 0, 0);
            Moving = true;
            // Bit 0 walks, bit 1 runs: the template's replicated parameters in order.
            Parameters[0] = (byte)(_running ? 3 : 1);
        }
    }
}
