using System.Net;
using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Server;

/// <summary>The server's record of one connected client.</summary>
internal sealed class ServerPeer(LiteNetPeer peer, ServerRegion region, string nickname, long connectedAt)
{
    public readonly LiteNetPeer Peer = peer;
    public readonly IPAddress Address = peer.Address;
    public readonly ServerRegion Region = region;
    public readonly long ConnectedAt = connectedAt;
    public readonly Dictionary<string, NetValue> Properties = new(StringComparer.Ordinal);
    public string Nickname = nickname;
    public bool InLobby;

    /// <summary>Its next room request comes from another server's hand-over: served here or refused, never passed on.</summary>
    public bool HandedOver;

    /// <summary>Was sent to another server; if its farewell is lost on the way, its silence is no player timing out.</summary>
    public bool HandedAway;

    /// <summary>Has joined the lobby or a room at least once; until then the idle timeout applies.</summary>
    public bool Settled;
    public ServerRoom? Room;

    /// <summary>A room of this client's is being made, waiting on the shared store for its name.</summary>
    public bool Creating;

    /// <summary>A leave asked while <see cref="Creating"/> (whether inactive), done once the room is made.</summary>
    public bool? LeaveAfterCreate;

    /// <summary>In a room, or about to be in the one being made for it.</summary>
    public bool InOrCreatingRoom => Room is not null || Creating;
    public int Actor;
    public int ObjectCount;
    public int Offenses;
    public long OffenseWindowStart;
    public bool Kicked;
    public TokenBucket Calls;
    public TokenBucket PropertyChanges;
    public TokenBucket ObjectUpdates;
    public TokenBucket RoomOperations;

    public override string ToString() => Room is null ? $"'{Nickname}' ({Peer})" : $"'{Nickname}' #{Actor} in '{Room.Name}'";
}
