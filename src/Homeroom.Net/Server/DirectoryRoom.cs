namespace Homeroom.Net.Server;

/// <summary>A room as the directory lists it: where it is and how full.</summary>
public sealed class DirectoryRoom(string region, string name, int maxPlayers, bool isOpen, bool isVisible)
{
    public string Region { get; } = region;

    public string Name { get; } = name;

    public int MaxPlayers { get; } = maxPlayers;

    public bool IsOpen { get; } = isOpen;

    public bool IsVisible { get; } = isVisible;

    public int Players { get; set; }

    public bool CanTakeRandom => IsOpen && IsVisible && Players < MaxPlayers;
}
