using Homeroom.Net.Bridge;
using Homeroom.Net.Client;

namespace Homeroom.Game.Online;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// The multiplayer menu: create, join or quick-join a room, and the three status lines. Joining a room
/// starts online play and loads the school through the service.
/// </summary>
public sealed class RoomMenu : NetworkBehaviour
{
    public const string SchoolScene = "School";
    public const byte MaxPlayers = 50;
    public const string Connected = "Connected";
    public const string Disconnected = "Disconnected";
    public const string ServerPrefix = "Server: ";
    public const string PlayersOnlinePrefix = "Players Online: ";

    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Red = new(255, 0, 0);

    public InputField? _createInput;
    public InputField? _joinInput;
    public Label? _connect;
    public Label? _server;
    public Label? _totalPlayers;

    // PERF: the status lines are rebuilt only when what they show changes, so an idle menu allocates nothing.
    private string? _shownRegion;
    private string _serverLine = ServerPrefix;
    private int _shownPlayers = -1;
    private string _playersLine = PlayersOnlinePrefix + "0";
    private readonly RoomOptions _options = new() { MaxPlayers = MaxPlayers };

    public override void OnEnable()
    {
        base.OnEnable();
        // A join is likely soon: the first school load gets ready meanwhile.
        Scenes.SchoolWarmUp.Start();
        // A menu opened after the server went away tries again; nothing else retries.
        if (Online.Client.State == ClientState.Disconnected)
        {
            Online.Client.ConnectUsingSettings();
        }
    }

    public override void Update() => CheckStatus();

    public void CreateRoom()
    {
        if (Online.Client.CreateRoom(RoomName(_createInput), _options))
        {
            JoinTimer.AskedAtMs = Online.Client.ClockMs;
        }
    }

    public void JoinRoom()
    {
        if (Online.Client.JoinRoom(RoomName(_joinInput)))
        {
            JoinTimer.AskedAtMs = Online.Client.ClockMs;
        }
    }

    public void QuickJoin()
    {
        if (Online.Client.JoinRandomRoom())
        {
            JoinTimer.AskedAtMs = Online.Client.ClockMs;
        }
    }

    public void CheckStatus()
    {
        var client = Online.Client;
        var region = client.CloudRegion;
        if (!ReferenceEquals(region, _shownRegion))
        {
            _shownRegion = region;
            _serverLine = ServerPrefix + region;
        }
        int players = client.CountOfPlayers;
        if (players != _shownPlayers)
        {
            _shownPlayers = players;
            _playersLine = PlayersOnlinePrefix + players.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        bool inLobby = client.InLobby;
        var color = inLobby ? Green : Red;
        Show(_connect, inLobby ? Connected : Disconnected, color);
        Show(_server, _serverLine, color);
        Show(_totalPlayers, _playersLine, color);
    }

    public override void OnJoinedRoom()
    {
        isMultiplayer.isMultiplayerGame = true;
        Online.LoadScene(SchoolScene);
    }

    public override void OnJoinRandomFailed(string reason)
    {
        // The wait counts from the quick join.
        var asked = JoinTimer.AskedAtMs;
        CreateRoom();
        JoinTimer.AskedAtMs = asked;
    }

    private static string RoomName(InputField? field) => OnlineText.Clean(field?.text, OnlineText.RoomNameLimit);

    private static void Show(Label? label, string text, Color color)
    {
        if (label == null)
        {
            return;
        }
        label.text = text;
        label.color = color;
    }
}
