/*
 * Measures the client's share of a frame in a full online room. Setup starts a server process,
 * connects and creates the room, loads the school and only then starts the bot crowd, which joins
 * that room by name. Frame steps the host that Setup left running, and Cleanup ends the child
 * processes before shutting the client down. The waiting loops all go through Pump, because the
 * connection advances only while the host is stepped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Net;
using BenchmarkDotNet.Attributes;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;
using Homeroom.Net.Client;
using Homeroom.Net;

namespace Homeroom.Bench.Net;

/// <summary>
/// One headless frame of the online school as a client sees a full room: its own networked character and
/// 49 remote characters of the server tool's bot crowd walking the ground floor. The server and the crowd
/// run as processes of their own (build the solution first), so the allocation figure is the client's alone.
/// </summary>
[MemoryDiagnoser]
public class OnlineSchoolFrameBenchmark
{
    private const int Remotes = 49;
    private readonly List<Process> _processes = new();
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var serverDll = ServerDll();
        int port = FreeUdpPort();
        var address = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        Start(serverDll, "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--max-peers-per-address", "64");

        GlobalState.Reset();
        GameScenes.RegisterAll();
        _host = new HeadlessHost();
        _host.Load(MainMenuScene.Name);
        Online.UseServer(address);
        // One watch runs through all three waits below, so the 60 seconds in Pump cover them
        // together.
        var watch = Stopwatch.StartNew();
        while (!Online.Client.IsConnectedAndReady)
        {
            // The server process may not be listening yet; a failed attempt ends in Disconnected
            // and is started again here.
            if (Online.Client.State == ClientState.Disconnected)
            {
                Online.Client.ConnectToRegion("us");
            }
            Pump(watch, "the client connects to the server process");
        }
        Online.Client.CreateRoom("Bench", new RoomOptions { MaxPlayers = 50 });
        while (!Online.Client.InRoom)
        {
            Pump(watch, "the client creates the room");
        }
        isMultiplayer.isMultiplayerGame = true;
        Online.LoadScene(SchoolScene.Name);
        Start(serverDll, "crowd", "--server", address, "--region", "us", "--room", "Bench", "--bots", Remotes.ToString(CultureInfo.InvariantCulture), "--chat-every", "100000");
        // Waits for 50 objects: the 49 bots' characters and the client's own.
        while (Online.Client.Objects.Count < Remotes + 1)
        {
            Pump(watch, "the crowd's characters appear");
        }
        // Warm up past the first samples, the first name tags and the lists' growth.
        for (int i = 0; i < 600; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var process in _processes)
        {
            if (!process.HasExited)
            {
                // Takes any child processes along, so nothing keeps running after the benchmark.
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
            process.Dispose();
        }
        Online.Shutdown();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private void Pump(Stopwatch watch, string what)
    {
        if (watch.Elapsed > TimeSpan.FromSeconds(60))
        {
            throw new TimeoutException($"timed out: {what}");
        }
        _host.Step();
        Thread.Sleep(2);
    }

    private void Start(string dll, params string[] args)
    {
        // Redirecting keeps the children's output out of the benchmark's console, but the pipes
        // must then be read.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // The empty handlers discard the text. Without a reader a full pipe would block the child
        // on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _processes.Add(process);
    }

    private static int FreeUdpPort()
    {
        // Port 0 lets the system pick a free port; disposing the socket on return releases it for
        // the server to bind.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    /// <summary>The built server tool, found from the repository root above this program.</summary>
    private static string ServerDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Homeroom.sln")))
            {
                var dll = Path.Combine(dir.FullName, "src", "Homeroom.Server", "bin", "Release", "net10.0", "Homeroom.Server.dll");
                return File.Exists(dll) ? dll : throw new FileNotFoundException("build the solution in Release first", dll);
            }
        }
        throw new DirectoryNotFoundException("no Homeroom.sln above " + AppContext.BaseDirectory);
    }
}
