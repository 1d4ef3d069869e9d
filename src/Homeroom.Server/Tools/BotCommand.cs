/*
 * Plays one client from the console: `Run` connects it and then services it in a loop until
 * cancelled or out of time, while the callbacks carry the flow forward. Connecting leads to the
 * lobby, the lobby to a join, a refused join to a single attempt at creating the room, and a
 * refused creation back to a join. Once in the room, the bot publishes its properties and sends a
 * greeting, and the loop adds a chat line every three seconds.
 */
using System.CommandLine;
using Homeroom.Net.Client;

namespace Homeroom.Server.Tools;

/// <summary>
/// A command-line player: joins (or creates) a room, publishes an outfit, chats, and prints what it
/// sees of the others. For trying a server by hand.
/// </summary>
internal sealed class BotCommand : IRoomCallbacks
{
    private readonly RoomClient _client;
    private readonly string _room;
    private readonly string _name;
    /// <summary>
    /// Set when creation is first attempted, not when it succeeds, and not reset. It keeps refused
    /// joins and refused creations from triggering each other without end.
    /// </summary>
    private bool _created;

    private BotCommand(RoomClient client, string room, string name)
    {
        _client = client;
        _room = room;
        _name = name;
    }

    public static Command Create()
    {
        var server = new Option<string>("--server") { Description = "host[:port] of the room server", DefaultValueFactory = _ => "127.0.0.1" };
        var region = new Option<string>("--region") { DefaultValueFactory = _ => "eu" };
        var room = new Option<string>("--room") { DefaultValueFactory = _ => "Classroom" };
        var name = new Option<string>("--name") { DefaultValueFactory = _ => "Bot" };
        var seconds = new Option<double>("--seconds") { Description = "Leave after this long (default: until Ctrl+C)" };
        var command = new Command("bot", "Join a room as a simple bot and print what happens there.") { server, region, room, name, seconds };
        // `Run` blocks until the bot has left, so the task is already complete when it is returned
        // and merely wraps the exit code.
        command.SetAction((parse, token) => Task.FromResult(Run(parse.GetValue(server)!, parse.GetValue(region)!, parse.GetValue(room)!, parse.GetValue(name)!, parse.GetValue(seconds), token)));
        return command;
    }

    private static int Run(string server, string region, string room, string name, double seconds, CancellationToken token)
    {
        if (!RegionTable.TryAllAt(server, out var regions))
        {
            Console.Error.WriteLine($"--server: '{server}' is not host or host:port");
            return 2;
        }
        using var client = new RoomClient(regions, new RoomClientOptions { Log = m => Console.WriteLine($"[{name}] {m}") });
        client.NickName = name;
        var bot = new BotCommand(client, room, name);
        // Registered before connecting, so the bot does not miss the first callback, on which all
        // later steps depend.
        client.AddCallbackTarget(bot);
        client.ConnectToRegion(region);
        // Without `--seconds` the value is 0 and the end time lies out of reach, so only the token
        // ends the loop.
        var until = seconds > 0 ? DateTime.UtcNow.AddSeconds(seconds) : DateTime.MaxValue;
        var nextChat = DateTime.UtcNow.AddSeconds(3);
        var line = 0;
        while (!token.IsCancellationRequested && DateTime.UtcNow < until)
        {
            client.Service();
            // The three seconds count from start-up, not from joining: a bot that gets into the
            // room after 5 seconds sends its first line on the next pass, then one every 3
            // seconds.
            if (client.InRoom && DateTime.UtcNow >= nextChat)
            {
                nextChat = DateTime.UtcNow.AddSeconds(3);
                client.SendRpc(1, "RPC_AddNewMessage", $"{name}: line {++line}");
            }
            Thread.Sleep(5);
        }
        // The client is serviced on both sides of a short pause, giving the leave request time to
        // go out before `using` disposes the client.
        client.LeaveRoom();
        client.Service();
        Thread.Sleep(100);
        client.Service();
        return 0;
    }

    public void OnConnectedToMaster()
    {
        Console.WriteLine($"[{_name}] connected to region {_client.CloudRegion}");
        _client.JoinLobby();
    }

    public void OnJoinedLobby()
    {
        Console.WriteLine($"[{_name}] in the lobby: {_client.CountOfPlayers} players, {_client.CountOfRooms} rooms");
        _client.JoinRoom(_room);
    }

    public void OnJoinRoomFailed(string reason)
    {
        Console.WriteLine($"[{_name}] join refused: {reason}");
        // A second refusal, after creation has been tried, is only printed; the bot then stays
        // connected without a room until the loop ends.
        if (!_created)
        {
            _created = true;
            _client.CreateRoom(_room, new RoomOptions { MaxPlayers = 50 });
        }
    }

    public void OnCreateRoomFailed(string reason)
    {
        Console.WriteLine($"[{_name}] create refused: {reason}");
        // Covers a race: if two bots are refused and both try to create the room, the one that
        // comes second can join the room the first has made.
        _client.JoinRoom(_room);
    }

    public void OnJoinedRoom()
    {
        var room = _client.CurrentRoom!;
        Console.WriteLine($"[{_name}] joined '{room.Name}' as #{_client.LocalPlayer.ActorNumber} ({room.PlayerCount}/{room.MaxPlayers})");
        foreach (var player in room.Players.Values)
        {
            // The room's player list includes the bot itself, which is skipped.
            if (!player.IsLocal)
            {
                Console.WriteLine($"[{_name}] already here: {Describe(player)}");
            }
        }
        // `Next(5)` gives 0 to 4, so every join picks a new random outfit.
        _client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = Random.Shared.Next(5), ["hair"] = Random.Shared.Next(5), ["mask"] = Random.Shared.Next(5) });
        _client.SendRpc(1, "RPC_AddNewMessage", $"{_name}: Connected");
    }

    public void OnPlayerEnteredRoom(NetPlayer player) => Console.WriteLine($"[{_name}] entered: {Describe(player)}");

    public void OnPlayerLeftRoom(NetPlayer player) => Console.WriteLine($"[{_name}] left: #{player.ActorNumber} '{player.NickName}'");

    public void OnPlayerPropertiesUpdate(NetPlayer player) => Console.WriteLine($"[{_name}] properties: {Describe(player)}");

    // Other players' names and lines are printed cleaned, so they cannot forge or hide lines of this output.
    public void OnRpc(RpcCall call) =>
        Console.WriteLine(LogText.Clean($"[{_name}] {call.Method} from #{call.Sender.ActorNumber} '{call.Sender.NickName}': {string.Join(", ", call.Args)}"));

    public void OnRequestRefused(string reason) => Console.WriteLine($"[{_name}] refused: {reason}");

    public void OnDisconnected(DisconnectCause cause, string message) => Console.WriteLine($"[{_name}] disconnected ({cause}): {message}");

    /// <summary>
    /// Sorts the properties by key so that the same set prints the same way each time, as in `#3
    /// 'Bot' {clothes=2, hair=0, mask=4}`. Of the three braces, two print one literal brace and the
    /// third opens the expression.
    /// </summary>
    private static string Describe(NetPlayer player) =>
        $"#{player.ActorNumber} '{player.NickName}' {{{string.Join(", ", player.CustomProperties.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"))}}}";
}
