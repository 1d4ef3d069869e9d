/*
 * Awake picks the set of scene objects once from the game mode, and Update then polls the service
 * client every frame and writes to the labels. Update works by comparison: it keeps the last
 * region, room name, counts and ping it saw, and builds new text only when one differs. The region
 * label is assigned every frame from a cached line, while the other three are written on change
 * online and blanked in single-player.
 */
using System.Globalization;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Online;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// Switches scene objects for single-player or online play when the scene is created, and shows the room
/// status: region, room name, player count and ping. Without a room the room lines keep their last text.
/// </summary>
public sealed class CheckMultiplayer : Behaviour
{
    public const string RegionPrefix = "Server region: ";
    public const string RoomPrefix = "Room Name: ";
    public const string PlayersPrefix = "Players: ";
    public const string PingPrefix = "Ping: ";

    public Label? _isMultiText;
    public Label? _roomname;
    public Label? _playersinRoom;
    public Label? _checkPing;
    public List<GameObject> DisableObjectsMultiplayer = [];
    public List<GameObject> EnableObjectsSingleplayer = [];
    public List<GameObject> DisableObjectsSingleplayer = [];

    // PERF: each line is rebuilt only when the number or name it shows changes.
    private string? _region;
    /// <summary>
    /// Starts as the bare prefix, which is also what shows outside a room, where the region is
    /// taken as empty.
    /// </summary>
    private string _regionLine = RegionPrefix;
    private string? _room;
    /// <summary>
    /// No real count is negative, so -1 makes the first reading in a room count as a change and
    /// fills the label.
    /// </summary>
    private int _players = -1;
    private int _limit = -1;
    private int _ping = -1;

    public override void Awake()
    {
        if (isMultiplayer.isMultiplayerGame)
        {
            SetAll(DisableObjectsMultiplayer, false);
            return;
        }
        SetAll(EnableObjectsSingleplayer, true);
        // Runs after the enabling pass, so an object in both single-player lists ends up inactive.
        SetAll(DisableObjectsSingleplayer, false);
    }

    public override void Update()
    {
        var client = isMultiplayer.isMultiplayerGame ? Online.Client : null;
        var region = client != null && client.InRoom ? client.CloudRegion : string.Empty;
        // Compares references, not characters, which is cheap per frame; an equal string in a new
        // instance merely rebuilds the same line.
        if (!ReferenceEquals(region, _region))
        {
            _region = region;
            _regionLine = RegionPrefix + region;
        }
        Set(_isMultiText, _regionLine);
        if (client == null)
        {
            Set(_roomname, string.Empty);
            Set(_playersinRoom, string.Empty);
            Set(_checkPing, string.Empty);
            return;
        }
        if (client.CurrentRoom is not { } room || !client.InRoom)
        {
            return;
        }
        if (!ReferenceEquals(room.Name, _room))
        {
            _room = room.Name;
            Set(_roomname, RoomPrefix + OnlineText.Clean(room.Name, OnlineText.RoomNameLimit));
        }
        // Either number changing rewrites the whole line: 3 players with a limit of 8 gives
        // "Players: 3/8".
        if (room.PlayerCount != _players || room.MaxPlayers != _limit)
        {
            _players = room.PlayerCount;
            _limit = room.MaxPlayers;
            Set(_playersinRoom, PlayersPrefix + _players.ToString(CultureInfo.InvariantCulture) + "/" + _limit.ToString(CultureInfo.InvariantCulture));
        }
        if (client.Ping != _ping)
        {
            _ping = client.Ping;
            Set(_checkPing, PingLine(_ping));
        }
    }

    // PERF: the ping changes every second or so; each reading's line is made once.
    private static readonly string?[] PingLines = new string?[1000];

    private static string PingLine(int ping)
    {
        // Only 0 to 999 index the table; a ping of 1000 or a negative one gets a fresh string that
        // is not kept.
        if (ping < 0 || ping >= PingLines.Length)
        {
            return PingPrefix + ping.ToString(CultureInfo.InvariantCulture) + "ms";
        }
        // A ping of 42 builds "Ping: 42ms" on first use, stores it at index 42 and returns that
        // same string afterwards.
        return PingLines[ping] ??= PingPrefix + ping.ToString(CultureInfo.InvariantCulture) + "ms";
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var go in objects)
        {
            go?.SetActive(active);
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
