using System.Diagnostics;
using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Homeroom.Engine;
using Homeroom.Engine.Settings;
using Homeroom.Game;
using Homeroom.Game.Scenes;
using Homeroom.Net;
using Homeroom.Net.Client;
using Homeroom.Net.Engine;
using Homeroom.Net.Server;

namespace Homeroom.Bench.Net;

/// <summary>
/// One headless frame of the online school as a client sees a full room: its own networked character and
/// 49 remote characters whose owners walk circles and send 8 samples a second each. The owners are plain
/// clients on a thread of their own against a server in this process.
/// </summary>
[MemoryDiagnoser]
public class OnlineSchoolFrameBenchmark
{
    private const int Remotes = 49;
    private readonly List<RoomClient> _owners = new();
    private RoomServerHost _server = null!;
    private HeadlessHost _host = null!;
    private Thread _walkers = null!;
    private volatile bool _stop;

    [GlobalSetup]
    public void Setup()
    {
        GameState.ResetStatics();
        SettingsStore.UseMemoryOnly();
        _server = RoomServerHost.Start(new RoomServerOptions { Port = 0, BindAddress = IPAddress.Loopback, MaxPeersPerAddress = 100 });
        var regions = RegionTable.Local(_server.Port);
        GameScenes.RegisterAll();
        _host = new HeadlessHost();
        _host.Load(MainMenuScene.Name);
        Online.Start(regions);
        Online.Client.ConnectToRegion("us");
        PumpUntil(() => Online.Client.IsConnectedAndReady, "the client connects");
        Online.Client.CreateRoom("Bench", new RoomOptions { MaxPlayers = 50 });
        PumpUntil(() => Online.Client.InRoom, "the client creates the room");
        isMultiplayer.isMultiplayerGame = true;
        Online.LoadScene(SchoolScene.Name);
        PumpUntil(() => SceneManager.ActiveScene?.name == SchoolScene.Name, "the school loads");

        var views = new int[Remotes];
        for (int i = 0; i < Remotes; i++)
        {
            var owner = new RoomClient(regions) { NickName = $"Bot {i + 1}" };
            owner.ConnectToRegion("us");
            _owners.Add(owner);
        }
        PumpUntil(() => _owners.TrueForAll(o => o.IsConnectedAndReady), "the owners connect");
        _owners.ForEach(o => o.JoinRoom("Bench"));
        PumpUntil(() => _owners.TrueForAll(o => o.InRoom), "the owners join");
        for (int i = 0; i < Remotes; i++)
        {
            views[i] = _owners[i].AllocateViewId();
            _owners[i].Instantiate(views[i], NetworkPlayer.TemplateName, Vector3.Zero, Quaternion.Identity);
        }
        PumpUntil(() => Online.Client.Objects.Count == Remotes + 1, "the characters appear");
        _walkers = new Thread(() => Walk(views)) { IsBackground = true };
        _walkers.Start();
        // Warm up past the first samples, the first name tags and the lists' growth.
        for (int i = 0; i < 300; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _walkers.Join();
        _owners.ForEach(o => o.Dispose());
        Online.Shutdown();
        _host.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private void Walk(int[] views)
    {
        var clock = Stopwatch.StartNew();
        var parameters = new byte[] { 1 };
        long next = 0;
        while (!_stop)
        {
            long now = clock.ElapsedMilliseconds;
            bool send = now >= next;
            if (send)
            {
                next = now + 125;
            }
            for (int i = 0; i < _owners.Count; i++)
            {
                if (send)
                {
                    float angle = now / 4000f + i;
                    var at = new Vector3(MathF.Cos(angle) * (4 + i % 5), 0f, 6f + MathF.Sin(angle) * (4 + i % 5));
                    _owners[i].QueueState(views[i], at, Quaternion.CreateFromYawPitchRoll(angle + MathF.PI, 0f, 0f), parameters);
                }
                _owners[i].Service();
            }
            Thread.Sleep(5);
        }
    }

    private void PumpUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"timed out: {what}");
            }
            _host.Step();
            foreach (var owner in _owners)
            {
                owner.Service();
            }
            Thread.Sleep(1);
        }
    }
}
