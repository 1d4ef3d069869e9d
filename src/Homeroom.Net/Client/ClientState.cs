namespace Homeroom.Net.Client;

/// <summary>Where a <see cref="RoomClient"/> stands with the service.</summary>
public enum ClientState
{
    Disconnected,
    RankingRegions,
    Connecting,
    /// <summary>Connected and ready for matchmaking, outside the lobby.</summary>
    ConnectedToMaster,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}
