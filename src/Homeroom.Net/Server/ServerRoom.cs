/*
 * Holds one room's state as plain data without locking: settings fixed at construction, beside
 * collections and counters that other server code changes.
 */
namespace Homeroom.Net.Server;

/// <summary>A room: its members in join order and the live networked objects they own.</summary>
internal sealed class ServerRoom(ServerRegion region, string name, byte maxPlayers, bool isOpen, bool isVisible)
{
    public readonly DirectoryRoom Listing = new(region.Code, name, maxPlayers, isOpen, isVisible);
    public readonly ServerRegion Region = region;
    public readonly string Name = name;
    public readonly byte MaxPlayers = maxPlayers;
    public readonly bool IsOpen = isOpen;
    public readonly bool IsVisible = isVisible;
    public readonly List<ServerPeer> Members = new();
    public readonly Dictionary<int, ServerObject> Objects = new();
    public readonly List<ServerObject> Dirty = new();
    public int NextActor = 1;
    public bool QueuedForStates;

    /// <summary>
    /// Computed from Members on each read, so the eighth member fills a room of 8; a MaxPlayers of
    /// 0 would make even an empty room full.
    /// </summary>
    public bool IsFull => Members.Count >= MaxPlayers;
}
