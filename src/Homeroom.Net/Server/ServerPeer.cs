using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Server;

/// <summary>The server's record of one connected client.</summary>
internal sealed class ServerPeer(LiteNetPeer peer, ServerRegion region, string nickname)
{
    public readonly LiteNetPeer Peer = peer;
    public readonly ServerRegion Region = region;
    public readonly Dictionary<string, NetValue> Properties = new(StringComparer.Ordinal);
    public string Nickname = nickname;
    public bool InLobby;
    public ServerRoom? Room;
    public int Actor;
    public int ObjectCount;
    public int Offenses;
    public long OffenseWindowStart;
    public bool Kicked;

    public override string ToString() => Room is null ? $"'{Nickname}' ({Peer.Address})" : $"'{Nickname}' #{Actor} in '{Room.Name}'";
}
