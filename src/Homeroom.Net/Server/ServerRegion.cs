namespace Homeroom.Net.Server;

/// <summary>One region's rooms and clients; regions never see each other's rooms.</summary>
internal sealed class ServerRegion(string code)
{
    public readonly string Code = code;
    public readonly Dictionary<string, ServerRoom> Rooms = new(StringComparer.Ordinal);
    public readonly List<ServerPeer> Peers = new();
    public int SentPlayers = -1;
    public int SentRooms = -1;
    public int SentInRooms = -1;
}
