using System.Net;
using Homeroom.Net.Protocol;

namespace Homeroom.Net.Server;

/// <summary>Settings for a <see cref="RoomServer"/>; the defaults suit a dedicated server.</summary>
public sealed class RoomServerOptions
{
    /// <summary>UDP port to listen on; 0 picks a free one (read it back from <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; set; } = RegionTable.DefaultPort;

    public IPAddress BindAddress { get; set; } = IPAddress.Any;

    /// <summary>Region codes this server hosts; null or empty hosts the game's own regions (<see cref="RegionTable.Codes"/>).</summary>
    public IReadOnlyCollection<string>? Regions { get; set; }

    public int MaxPeers { get; set; } = 4000;

    /// <summary>Most connections one IP address may hold at once, so one host cannot take every slot.</summary>
    public int MaxPeersPerAddress { get; set; } = 32;

    /// <summary>A connection that has joined neither the lobby nor a room by then is dropped.</summary>
    public int IdleTimeoutMs { get; set; } = 30_000;

    public int MaxRoomsPerRegion { get; set; } = 2000;

    /// <summary>Largest player limit of a room; a room asking for 0 or more gets this.</summary>
    public int MaxRoomPlayers { get; set; } = NetLimits.MaxRoomPlayers;

    /// <summary>Remote calls per client: the game's chat and gameplay calls stay far below.</summary>
    public RateLimit CallLimit { get; set; } = new(60, 120);

    /// <summary>Property and nickname changes per client.</summary>
    public RateLimit PropertyLimit { get; set; } = new(30, 60);

    /// <summary>Object samples per client, counted per object: 20 per second for each of 16 objects, plus instantiations and destroys.</summary>
    public RateLimit ObjectLimit { get; set; } = new(320, 640);

    /// <summary>Room creations, joins and leaves per client.</summary>
    public RateLimit RoomLimit { get; set; } = new(5, 20);

    /// <summary>Silence after which a peer counts as gone and its objects are removed.</summary>
    public int DisconnectTimeoutMs { get; set; } = 4000;

    /// <summary>How often per second the server forwards replicated object states.</summary>
    public int StateRate { get; set; } = 20;

    /// <summary>Repeated log lines of one kind are folded into one summary per this interval.</summary>
    public int LogSummaryIntervalMs { get; set; } = 10_000;

    /// <summary>
    /// The room list shared with other servers (the workers of this process, or many processes through a
    /// store); null keeps a private one, so the server stands alone.
    /// </summary>
    public RoomDirectory? Directory { get; set; }

    /// <summary>Address other servers hand clients over to; null: the bind address, or loopback when bound to every address.</summary>
    public IPAddress? AdvertisedAddress { get; set; }

    /// <summary>Receives joins, leaves, refusals and drops; null keeps the server quiet.</summary>
    public ServerLog? Log { get; set; }

    /// <summary>
    /// Whether <paramref name="code"/> can name a region: 1 to <see cref="NetLimits.MaxRegionBytes"/>
    /// lowercase ASCII letters, digits or dashes.
    /// </summary>
    public static bool IsValidRegionCode(string code)
    {
        if (code.Length is 0 or > NetLimits.MaxRegionBytes)
        {
            return false;
        }
        foreach (var c in code)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c) && c != '-')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Null when the options are usable; otherwise what is wrong, naming the setting.</summary>
    public string? Validate()
    {
        if (Port is < 0 or > 65535) return $"Port must be between 0 and 65535 (is {Port})";
        if (MaxPeers < 1) return $"MaxPeers must be at least 1 (is {MaxPeers})";
        if (MaxPeersPerAddress < 1) return $"MaxPeersPerAddress must be at least 1 (is {MaxPeersPerAddress})";
        if (IdleTimeoutMs < 1) return $"IdleTimeoutMs must be at least 1 (is {IdleTimeoutMs})";
        if (MaxRoomPlayers is < 1 or > byte.MaxValue) return $"MaxRoomPlayers must be between 1 and 255 (is {MaxRoomPlayers})";
        if (MaxRoomsPerRegion < 1) return $"MaxRoomsPerRegion must be at least 1 (is {MaxRoomsPerRegion})";
        if (LogSummaryIntervalMs < 1) return $"LogSummaryIntervalMs must be at least 1 (is {LogSummaryIntervalMs})";
        foreach (var (name, limit) in new[] { ("CallLimit", CallLimit), ("PropertyLimit", PropertyLimit), ("ObjectLimit", ObjectLimit), ("RoomLimit", RoomLimit) })
        {
            if (!(limit.PerSecond > 0) || limit.Burst < 1) return $"{name} needs a positive rate and a burst of at least 1";
        }
        if (Regions is { Count: > 0 })
        {
            foreach (var code in Regions)
            {
                if (!IsValidRegionCode(code)) return $"'{LogText.Clean(code)}' is not a region code (lowercase letters, digits or '-', at most {NetLimits.MaxRegionBytes})";
            }
        }
        return null;
    }
}
