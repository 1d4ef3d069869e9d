using System.Net;

namespace Homeroom.Net.Server;

/// <summary>One room server in the directory: its address, its rooms and its players per region.</summary>
public sealed class DirectoryNode(string id, IPAddress address, int port)
{
    /// <summary>"address:port" as clients reach it; unique across the directory.</summary>
    public string Id { get; } = id;

    public IPAddress Address { get; } = address;

    public int Port { get; } = port;

    /// <summary>Rooms by region and name.</summary>
    public Dictionary<(string Region, string Name), DirectoryRoom> Rooms { get; } = new();

    /// <summary>Connected players per hosted region (every hosted region has an entry).</summary>
    public Dictionary<string, int> Peers { get; } = new(StringComparer.Ordinal);

    /// <summary>Rooms sent here by a placement that has not shown up yet, so a burst of creations spreads out.</summary>
    internal int PendingPlacements;

    /// <summary>When the pending placements are forgotten: a hand-over that failed or was given up never arrives.</summary>
    internal long PendingUntil;

    internal int LoadAt(long now) => Rooms.Count + (now < PendingUntil ? PendingPlacements : 0);

    internal int PeerTotal
    {
        get
        {
            var total = 0;
            foreach (var count in Peers.Values)
            {
                total += count;
            }
            return total;
        }
    }

    public static string IdOf(IPAddress address, int port) => $"{address}:{port}";
}
