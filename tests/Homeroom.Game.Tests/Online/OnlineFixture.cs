using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Scenes;
using Homeroom.Game.Frontend;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;
using Homeroom.Net.Client;
using Homeroom.Net.Server;
using Homeroom.Net;
using Log = Homeroom.Engine.Core.Log;

namespace Homeroom.Game.Tests.OnlinePlay;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// The real game in a headless host, online against a room server on a free loopback port of this
/// process (or, for a peer process, a server at a given port). Steps frames with a short real pause, so
/// the sockets keep up with the loop.
/// </summary>
public sealed class OnlineFixture : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private readonly Action<string> _logBefore = Log.Sink;
    private readonly List<RoomClient> _others = new();

    public OnlineFixture(int? serverPort = null)
    {
        GlobalState.Reset();
        if (serverPort is { } port)
        {
            Port = port;
        }
        else
        {
            Server = RoomServerHost.Start(new RoomServerOptions
            {
                Port = 0,
                BindAddress = IPAddress.Loopback,
                MaxPeersPerAddress = 1000,
                Log = (_, message) => ServerLog.Enqueue(message),
            });
            Port = Server.Port;
        }
        Log.Sink = line =>
        {
            GameLog.Enqueue(line);
            _logBefore(line);
        };
        Online.Start(Regions);
        Host = new HeadlessHost();
        GameScenes.RegisterAll();
    }

    public HeadlessHost Host { get; }

    /// <summary>The in-process server; null when playing on another process's server.</summary>
    public RoomServerHost? Server { get; }

    public int Port { get; }

    public RegionTable Regions => RegionTable.Local(Port);

    public ConcurrentQueue<string> ServerLog { get; } = new();

    public ConcurrentQueue<string> GameLog { get; } = new();

    /// <summary>Steps the game (and pumps <paramref name="also"/>) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, Action? also = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Timeout)
            {
                Assert.Fail($"timed out waiting until {what}\n{string.Join("\n", GameLog)}");
            }
            Host.Step();
            Pump();
            also?.Invoke();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps the game until <paramref name="get"/> gives something, and returns it.</summary>
    public T Until<T>(Func<T?> get, string what) where T : class
    {
        T? found = null;
        Until(() => (found = get()) != null, what);
        return found!;
    }

    /// <summary>A plain client of the service standing for another player, connected and in the lobby; pump it with <see cref="Pump"/>.</summary>
    public RoomClient OtherPlayer(string nickname)
    {
        var client = new RoomClient(Regions);
        _others.Add(client);
        client.NickName = nickname;
        client.ConnectToRegion("us");
        Until(() => client.State == ClientState.ConnectedToMaster || client.InLobby, $"{nickname} is connected");
        return client;
    }

    /// <summary>Steps for a while of real time, for checks that something does not happen.</summary>
    public void For(TimeSpan span, Action? also = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < span)
        {
            Host.Step();
            Pump();
            also?.Invoke();
            Thread.Sleep(2);
        }
    }

    /// <summary>The main menu with its multiplayer panel open, connected and in the lobby.</summary>
    public RoomMenu OpenMultiplayerMenu(string? playerName = null)
    {
        Name._PlayerName = playerName;
        Host.Load(MainMenuScene.Name);
        Host.Step();
        if (playerName != null)
        {
            Name._PlayerName = playerName;
        }
        Click(Button("Multiplayer"));
        var menu = Find<RoomMenu>();
        Until(() => Online.Client.InLobby, "the client is in the lobby");
        return menu;
    }

    /// <summary>Creates (or joins) a room through the menu's fields and buttons and waits for the school.</summary>
    public void EnterSchool(string playerName, string room, bool create)
    {
        var menu = OpenMultiplayerMenu(playerName);
        var field = create ? menu._createInput! : menu._joinInput!;
        field.text = room;
        Click(Button(create ? "Create" : "Join"));
        Until(() => SceneManager.ActiveScene?.name == SchoolScene.Name && MyCharacter() != null, "the school is loaded with my character");
    }

    /// <summary>The locally owned networked character, or null.</summary>
    public GameObject? MyCharacter() => Character(view => view.IsMine);

    /// <summary>The networked character whose owner has this nickname (never the local one), or null.</summary>
    public GameObject? CharacterOf(string nickname) => Character(view => !view.IsMine && view.Owner?.NickName == nickname);

    /// <summary>Any networked character another client owns, or null.</summary>
    public GameObject? OtherCharacter() => Character(view => !view.IsMine);

    private GameObject? Character(Func<NetworkView, bool> match)
    {
        foreach (var obj in Host.Scene.Objects)
        {
            if (!obj.IsDestroyed && obj.CompareTag(Tags.Player) && obj.GetComponent<NetworkView>() is { IsNetworkInstantiated: true } view && match(view))
            {
                return obj;
            }
        }
        return null;
    }

    public T Find<T>() where T : Component => Host.Find<T>();

    public Button Button(string caption) => Host.Button(caption);

    public void Click(UIElement element) => Host.Click(element);

    private void Pump()
    {
        foreach (var other in _others)
        {
            other.Service();
        }
    }

    public void Dispose()
    {
        foreach (var other in _others)
        {
            other.Dispose();
        }
        Online.Shutdown();
        Host.Dispose();
        Server?.Dispose();
        Log.Sink = _logBefore;
        GlobalState.Reset();
    }
}
