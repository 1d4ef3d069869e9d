/*
 * Measures client networking against a server hosted in the same process. Setup connects two
 * clients, has the owner create a room the other joins, and waits until the owner's object shows
 * up at the other. The benchmarks then reuse that room: the owner sends samples and calls, the
 * other services its connection. Neither client progresses unless Service is called, so each wait
 * has to pump.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Homeroom.Net;
using Homeroom.Net.Client;
using Homeroom.Net.Server;

namespace Homeroom.Bench.Net;

/// <summary>
/// The client's per-frame network paths against a real server on loopback: sending an owned object's
/// sample, a frame with nothing arriving, and a remote call's round trip through the server.
/// The room-scale figures (50 players, 20 rooms) come from <c>Homeroom.Server loadtest</c>.
/// </summary>
[MemoryDiagnoser]
public class ReplicationBenchmarks
{
    private readonly byte[] _parameters = [1, 0, 60, 0, 0];
    private RoomServerHost _server = null!;
    private RoomClient _owner = null!;
    private RoomClient _other = null!;
    private CountingCallbacks _echo = null!;
    private int _view;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        // One client driven as fast as it goes would trip the per-client rate limits.
        _server = RoomServerHost.Start(new RoomServerOptions { Port = 0, BindAddress = IPAddress.Loopback, CallLimit = RateLimit.Unlimited, ObjectLimit = RateLimit.Unlimited });
        // The server was started on port 0, so the real port has to be read back from it.
        var regions = RegionTable.AllAt("127.0.0.1", _server.Port);
        _owner = new RoomClient(regions);
        _other = new RoomClient(regions);
        _echo = new CountingCallbacks();
        _owner.AddCallbackTarget(_echo);
        _owner.ConnectToRegion("eu");
        _other.ConnectToRegion("eu");
        PumpUntil(() => _owner.IsConnectedAndReady && _other.IsConnectedAndReady);
        _owner.CreateRoom("Bench");
        PumpUntil(() => _owner.InRoom);
        _other.JoinRoom("Bench");
        PumpUntil(() => _other.InRoom);
        _view = _owner.AllocateViewId();
        _owner.Instantiate(_view, "Player", Vector3.Zero, Quaternion.Identity);
        // Seeing the object at the other client proves that the whole path through the server
        // works before measuring starts.
        PumpUntil(() => _other.Objects.ContainsKey(_view));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _owner.Dispose();
        _other.Dispose();
        _server.Dispose();
    }

    [Benchmark(Description = "queue and send one owned sample")]
    public void SendState()
    {
        // Moves the object a little along a unit circle each time, so successive samples differ.
        _angle += 0.01f;
        _owner.QueueState(_view, new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)), Quaternion.CreateFromYawPitchRoll(_angle, 0, 0), _parameters);
        _owner.FlushStates();
    }

    [Benchmark(Description = "service a frame, receiving samples")]
    public void ServiceFrame() => _other.Service();

    [Benchmark(Description = "remote call round trip via the server")]
    public void RpcRoundTrip()
    {
        var before = _echo.Calls;
        _owner.SendRpc(1, "RPC_AddNewMessage", "Bench: hi");
        // Only the owner is serviced, so the loop ends when the server delivers the call back to
        // its sender. It spins without sleeping, as a sleep would dominate the measured time.
        while (_echo.Calls == before)
        {
            _owner.Service();
        }
    }

    private void PumpUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // Each wait gets its own 20 seconds, so a failed connection ends setup with an
            // exception instead of hanging it.
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("the benchmark room did not come together");
            }
            _owner.Service();
            _other.Service();
            Thread.Sleep(1);
        }
    }

    private sealed class CountingCallbacks : IRoomCallbacks
    {
        public int Calls;

        public void OnRpc(RpcCall call) => Calls++;
    }
}
