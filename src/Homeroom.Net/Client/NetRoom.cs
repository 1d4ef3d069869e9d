/*
 * Holds the joined room's state: the name, limit and flags are fixed at construction, while
 * Players and PlayerCount read PlayerTable live, so they follow whatever the assembly adds or
 * removes there.
 */
namespace Homeroom.Net.Client;

/// <summary>The room the client is in: name, limit and players by actor number.</summary>
public sealed class NetRoom
{
    internal readonly Dictionary<int, NetPlayer> PlayerTable = new();

    internal NetRoom(string name, byte maxPlayers, bool isOpen, bool isVisible)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
    }

    public string Name { get; }

    public byte MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool IsVisible { get; }

    public int PlayerCount => PlayerTable.Count;

    public IReadOnlyDictionary<int, NetPlayer> Players => PlayerTable;

    /// <summary>
    /// Null when nobody has that number.
    /// </summary>
    public NetPlayer? GetPlayer(int actorNumber) => PlayerTable.GetValueOrDefault(actorNumber);
}
