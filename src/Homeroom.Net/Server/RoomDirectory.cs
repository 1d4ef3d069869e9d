using System.Diagnostics;
using System.Net;

namespace Homeroom.Net.Server;

/// <summary>
/// Which rooms exist on which server, shared by the workers of one process and, through a store such as
/// Redis, by many processes. Touched only on room events and lobby updates, never per forwarded message,
/// so one lock is enough.
/// </summary>
public sealed class RoomDirectory
{
    private readonly object _lock = new();
    private readonly List<DirectoryNode> _local = new();
    private List<DirectoryNode> _remote = new();

    /// <summary>Stopwatch ticks; tests move it by hand.</summary>
    internal Func<long> Clock { get; init; } = Stopwatch.GetTimestamp;

    /// <summary>How long a placement counts against its server before the room shows up; a hand-over takes milliseconds.</summary>
    internal static readonly long PlacementTimeout = Stopwatch.Frequency * 2;

    /// <summary>Adds a server of this process; its hosted regions start with no players.</summary>
    public DirectoryNode AddLocal(IPAddress address, int port, IEnumerable<string> regions)
    {
        var node = new DirectoryNode(DirectoryNode.IdOf(address, port), address, port);
        foreach (var code in regions)
        {
            node.Peers[code] = 0;
        }
        lock (_lock)
        {
            _local.Add(node);
        }
        return node;
    }

    public void RemoveLocal(DirectoryNode node)
    {
        lock (_lock)
        {
            _local.Remove(node);
        }
    }

    /// <summary>Replaces every server known from the store; an empty list forgets them (the store is out of reach).</summary>
    public void ReplaceRemote(List<DirectoryNode> nodes)
    {
        lock (_lock)
        {
            // A node of this process read back from the store is already known first-hand.
            nodes.RemoveAll(n => _local.Exists(l => l.Id == n.Id));
            _remote = nodes;
        }
    }

    /// <summary>Calls <paramref name="visit"/> on each local server under the lock (to write them to the store).</summary>
    public void VisitLocal(Action<DirectoryNode> visit)
    {
        lock (_lock)
        {
            foreach (var node in _local)
            {
                visit(node);
            }
        }
    }

    public int RemoteCount
    {
        get
        {
            lock (_lock)
            {
                return _remote.Count;
            }
        }
    }

    /// <summary>Whether a server of another process with that id is in the directory.</summary>
    internal bool Knows(string id)
    {
        lock (_lock)
        {
            return _remote.Exists(n => n.Id == id);
        }
    }

    /// <summary>
    /// Claims a new room's name in a store shared with other processes; completes true when the name is this
    /// server's to use (or the store is out of reach). Null: only this process's servers count.
    /// </summary>
    public Func<DirectoryNode, DirectoryRoom, Task<bool>>? ClaimName { get; set; }

    /// <summary>Gives a closed room's name back to the shared store.</summary>
    public Action<DirectoryNode, DirectoryRoom>? ReleaseName { get; set; }

    private static readonly Task<bool> Claimed = Task.FromResult(true);

    /// <summary>
    /// Starts listing a new room on <paramref name="node"/>: null when the region already has one of that name
    /// anywhere, else the name's claim, to hand to <see cref="FinishAddRoom"/> once it is complete. The claim
    /// is asked of the store without waiting, so no worker stops its rooms for a round trip to it.
    /// </summary>
    internal Task<bool>? BeginAddRoom(DirectoryNode node, DirectoryRoom room)
    {
        lock (_lock)
        {
            if (FindLocked(room.Region, room.Name) is not null)
            {
                return null;
            }
        }
        return ClaimName?.Invoke(node, room) ?? Claimed;
    }

    /// <summary>A claim given up (its client left while it was asked): the name goes back if it was had.</summary>
    internal void AbandonAddRoom(DirectoryNode node, DirectoryRoom room, Task<bool> claim)
    {
        if (claim.IsCompletedSuccessfully && claim.Result)
        {
            ReleaseName?.Invoke(node, room);
        }
    }

    /// <summary>Lists the room whose claim <paramref name="claim"/> has completed; false when the name is taken after all.</summary>
    internal bool FinishAddRoom(DirectoryNode node, DirectoryRoom room, Task<bool> claim)
    {
        // A claim that failed outright (the store went away mid-way) takes the name as free, as one out of reach does.
        if (claim.IsCompletedSuccessfully && !claim.Result)
        {
            return false;
        }
        lock (_lock)
        {
            if (FindLocked(room.Region, room.Name) is not null)
            {
                ReleaseName?.Invoke(node, room);
                return false;
            }
            node.Rooms.Add((room.Region, room.Name), room);
            node.PendingPlacements = Math.Max(0, node.PendingPlacements - 1);
            return true;
        }
    }

    internal void RemoveRoom(DirectoryNode node, string region, string name)
    {
        DirectoryRoom? room;
        lock (_lock)
        {
            node.Rooms.Remove((region, name), out room);
        }
        if (room is not null)
        {
            ReleaseName?.Invoke(node, room);
        }
    }

    internal void SetPlayers(DirectoryRoom room, int players)
    {
        lock (_lock)
        {
            room.Players = players;
        }
    }

    internal void AddPeers(DirectoryNode node, string region, int delta)
    {
        lock (_lock)
        {
            node.Peers[region] = node.Peers.GetValueOrDefault(region) + delta;
        }
    }

    /// <summary>The server holding a room of that name in the region, if any.</summary>
    internal DirectoryNode? Find(string region, string name)
    {
        lock (_lock)
        {
            return FindLocked(region, name);
        }
    }

    /// <summary>The fullest open, visible, not full room of the region on any server, so players meet each other.</summary>
    internal DirectoryNode? FindRandom(string region, out int players)
    {
        lock (_lock)
        {
            DirectoryNode? best = null;
            players = -1;
            Scan(_local, region, ref best, ref players);
            Scan(_remote, region, ref best, ref players);
            return best;
        }
    }

    /// <summary>
    /// The server hosting <paramref name="region"/> with the fewest rooms (then players); it is told one more is on
    /// its way. The asking server is weighed without the asking client, who moves with the room, and wins a full
    /// tie, which spares that client a hand-over.
    /// </summary>
    internal DirectoryNode? PlaceRoom(string region, DirectoryNode? asking = null)
    {
        lock (_lock)
        {
            DirectoryNode? best = asking is not null && asking.Peers.ContainsKey(region) ? asking : null;
            var now = Clock();
            Least(_local, region, now, asking, ref best);
            Least(_remote, region, now, asking, ref best);
            if (best is not null)
            {
                if (now >= best.PendingUntil)
                {
                    best.PendingPlacements = 0;
                }
                best.PendingPlacements++;
                best.PendingUntil = now + PlacementTimeout;
            }
            return best;
        }
    }

    /// <summary>Players online, rooms and players in rooms of a region, over every server.</summary>
    internal (int Players, int Rooms, int InRooms) Totals(string region)
    {
        lock (_lock)
        {
            var totals = (Players: 0, Rooms: 0, InRooms: 0);
            Sum(_local, region, ref totals);
            Sum(_remote, region, ref totals);
            return totals;
        }
    }

    private DirectoryNode? FindLocked(string region, string name)
    {
        foreach (var node in _local)
        {
            if (node.Rooms.ContainsKey((region, name)))
            {
                return node;
            }
        }
        foreach (var node in _remote)
        {
            if (node.Rooms.ContainsKey((region, name)))
            {
                return node;
            }
        }
        return null;
    }

    private static void Scan(List<DirectoryNode> nodes, string region, ref DirectoryNode? best, ref int players)
    {
        foreach (var node in nodes)
        {
            foreach (var room in node.Rooms.Values)
            {
                if (room.Region == region && room.CanTakeRandom && room.Players > players)
                {
                    best = node;
                    players = room.Players;
                }
            }
        }
    }

    private static void Least(List<DirectoryNode> nodes, string region, long now, DirectoryNode? asking, ref DirectoryNode? best)
    {
        foreach (var node in nodes)
        {
            if (node != best && node.Peers.ContainsKey(region) &&
                (best is null || node.LoadAt(now) < best.LoadAt(now) ||
                 (node.LoadAt(now) == best.LoadAt(now) && Players(node, asking) < Players(best, asking))))
            {
                best = node;
            }
        }
    }

    private static int Players(DirectoryNode node, DirectoryNode? asking) => node.PeerTotal - (node == asking ? 1 : 0);

    private static void Sum(List<DirectoryNode> nodes, string region, ref (int Players, int Rooms, int InRooms) totals)
    {
        foreach (var node in nodes)
        {
            totals.Players += node.Peers.GetValueOrDefault(region);
            foreach (var room in node.Rooms.Values)
            {
                if (room.Region == region)
                {
                    totals.Rooms++;
                    totals.InRooms += room.Players;
                }
            }
        }
    }
}
