using System.Net;
using Homeroom.Net.Protocol;

namespace Homeroom.Server;

/// <summary>The dedicated server's settings, from the "Server" configuration section and the command line.</summary>
internal sealed class ServerSettings
{
    public int Port { get; set; } = Homeroom.Net.RegionTable.DefaultPort;

    public string Bind { get; set; } = "0.0.0.0";

    public string[] Regions { get; set; } = [];

    public int MaxPeers { get; set; } = 4000;

    public int MaxPeersPerAddress { get; set; } = 32;

    public double IdleTimeoutSeconds { get; set; } = 30;

    public int MaxRoomPlayers { get; set; } = NetLimits.MaxRoomPlayers;

    /// <summary>Room servers in this process, each on a thread (and port) of its own; 0: one per core.</summary>
    public int Workers { get; set; }

    /// <summary>host:port of the Redis that holds the room directory shared with other processes; null stands alone.</summary>
    public string? Redis { get; set; }

    /// <summary>Address other servers send clients to; null: the bind address, or loopback when bound to every address.</summary>
    public string? Advertise { get; set; }

    /// <summary>Log peers, rooms and memory this often; 0 never.</summary>
    public double StatusEverySeconds { get; set; }

    /// <summary>Where to write tick timings at exit (measurements only).</summary>
    public string? StatsFile { get; set; }

    /// <summary>Stop on its own after this many seconds (measurements only).</summary>
    public double StopAfterSeconds { get; set; }

    /// <summary>Start timing steps only after this many seconds, past start-up and joins.</summary>
    public double StatsAfterSeconds { get; set; }

    public IPAddress BindAddress => IPAddress.Parse(Bind);

    public int WorkerCount => Workers > 0 ? Workers : Environment.ProcessorCount;

    /// <summary>The port of worker <paramref name="index"/>: the next ports up from the first, or free ones when the first is 0.</summary>
    public int WorkerPort(int index) => Port == 0 ? 0 : Port + index;

    /// <summary>The room server's options for these settings.</summary>
    public RoomServerOptions ToOptions(ServerLog? log, int worker = 0, RoomDirectory? directory = null) => new()
    {
        Port = WorkerPort(worker),
        Directory = directory,
        AdvertisedAddress = Advertise is not null && IPAddress.TryParse(Advertise, out var advertised) ? advertised : null,
        BindAddress = IPAddress.TryParse(Bind, out var address) ? address : IPAddress.Any,
        Regions = Regions.Length == 0 ? null : Regions,
        MaxPeers = MaxPeers,
        MaxPeersPerAddress = MaxPeersPerAddress,
        IdleTimeoutMs = (int)Math.Clamp(IdleTimeoutSeconds * 1000, 0, int.MaxValue),
        MaxRoomPlayers = MaxRoomPlayers,
        Log = log,
    };

    /// <summary>Null when the settings (flags merged with configuration) are usable; otherwise what is wrong.</summary>
    public string? Problem()
    {
        if (!IPAddress.TryParse(Bind, out _))
        {
            return $"Bind '{Bind}' is not an IP address";
        }
        if (Advertise is not null && !IPAddress.TryParse(Advertise, out _))
        {
            return $"Advertise '{Advertise}' is not an IP address";
        }
        if (Workers is < 0 or > 256)
        {
            return $"Workers must be from 0 (one per core) to 256 (is {Workers})";
        }
        if (Port != 0 && Port + WorkerCount - 1 > 65535)
        {
            return $"Port {Port} leaves no room for {WorkerCount} workers' ports";
        }
        if (!double.IsFinite(StatusEverySeconds) || StatusEverySeconds < 0)
        {
            return $"StatusEverySeconds must be 0 or more (is {StatusEverySeconds})";
        }
        return ToOptions(null).Validate();
    }
}
