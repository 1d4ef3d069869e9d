namespace Homeroom.Net.Client;

/// <summary>Options of a room being created; by default open and listed so random joins find it.</summary>
public sealed class RoomOptions
{
    /// <summary>Player limit; 0 means the largest the server allows (50 unless it is configured otherwise).</summary>
    public byte MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;
}
