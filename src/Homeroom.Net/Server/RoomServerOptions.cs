using System.Net;

namespace Homeroom.Net.Server;

/// <summary>Settings for a <see cref="RoomServer"/>; the defaults suit a dedicated server.</summary>
public sealed class RoomServerOptions
{
    /// <summary>UDP port to listen on; 0 picks a free one (read it back from <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; set; } = RegionTable.DefaultPort;

    public IPAddress BindAddress { get; set; } = IPAddress.Any;

    /// <summary>Region codes this server hosts; null or empty hosts every region.</summary>
    public IReadOnlyCollection<string>? Regions { get; set; }

    public int MaxPeers { get; set; } = 4000;

    public int MaxRoomsPerRegion { get; set; } = 2000;

    /// <summary>Silence after which a peer counts as gone and its objects are removed.</summary>
    public int DisconnectTimeoutMs { get; set; } = 4000;

    /// <summary>How often per second the server forwards replicated object states.</summary>
    public int StateRate { get; set; } = 20;

    /// <summary>Receives joins, leaves, refusals and drops; null keeps the server quiet.</summary>
    public ServerLog? Log { get; set; }
}
