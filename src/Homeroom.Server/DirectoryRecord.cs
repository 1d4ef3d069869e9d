using System.Net;
using System.Text.Json;
using Homeroom.Net.Protocol;

namespace Homeroom.Server;

/// <summary>
/// A server's entry in the shared store, as JSON: address, players per region, rooms. What is read back
/// is checked field by field, so a damaged or forged entry is dropped, never trusted.
/// </summary>
internal sealed class DirectoryRecord
{
    public string Address { get; set; } = "";

    public int Port { get; set; }

    public Dictionary<string, int> Peers { get; set; } = new();

    public List<RoomRecord> Rooms { get; set; } = new();

    internal sealed class RoomRecord
    {
        public string Region { get; set; } = "";

        public string Name { get; set; } = "";

        public int Players { get; set; }

        public int MaxPlayers { get; set; }

        public bool IsOpen { get; set; }

        public bool IsVisible { get; set; }
    }

    public static string Write(DirectoryNode node)
    {
        var record = new DirectoryRecord { Address = node.Address.ToString(), Port = node.Port, Peers = new(node.Peers) };
        foreach (var room in node.Rooms.Values)
        {
            record.Rooms.Add(new RoomRecord
            {
                Region = room.Region,
                Name = room.Name,
                Players = room.Players,
                MaxPlayers = room.MaxPlayers,
                IsOpen = room.IsOpen,
                IsVisible = room.IsVisible,
            });
        }
        return JsonSerializer.Serialize(record);
    }

    /// <summary>The node an entry describes, or null when it does not parse or does not add up (wrong id, bad address, bad room).</summary>
    public static DirectoryNode? Read(string id, string json)
    {
        DirectoryRecord? record;
        try
        {
            record = JsonSerializer.Deserialize<DirectoryRecord>(json);
        }
        catch (JsonException)
        {
            return null;
        }
        if (record is null || !IPAddress.TryParse(record.Address, out var address) || record.Port is < 1 or > 65535 ||
            DirectoryNode.IdOf(address, record.Port) != id || record.Peers is null || record.Rooms is null)
        {
            return null;
        }
        var node = new DirectoryNode(id, address, record.Port);
        foreach (var (code, peers) in record.Peers)
        {
            if (!RoomServerOptions.IsValidRegionCode(code) || peers < 0)
            {
                return null;
            }
            node.Peers[code] = peers;
        }
        foreach (var r in record.Rooms)
        {
            if (r is null || !node.Peers.ContainsKey(r.Region) || string.IsNullOrEmpty(r.Name) || r.Name.Length > NetLimits.MaxRoomNameBytes ||
                r.MaxPlayers is < 1 or > byte.MaxValue || r.Players < 0 || r.Players > r.MaxPlayers)
            {
                return null;
            }
            node.Rooms[(r.Region, r.Name)] = new DirectoryRoom(r.Region, r.Name, r.MaxPlayers, r.IsOpen, r.IsVisible) { Players = r.Players };
        }
        return node;
    }
}
