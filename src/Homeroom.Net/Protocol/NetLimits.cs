namespace Homeroom.Net.Protocol;

/// <summary>Size bounds the server enforces on everything a client sends; clients check them before sending.</summary>
public static class NetLimits
{
    public const ushort ProtocolVersion = 1;
    public const int MaxMessageBytes = 4096;
    public const int MaxNicknameBytes = 64;
    public const int MaxRoomNameBytes = 64;
    public const int MaxRegionBytes = 16;

    /// <summary>Longest IP address in text, as a hand-over names its server.</summary>
    public const int MaxAddressBytes = 45;
    public const int MaxPropertyKeyBytes = 32;
    public const int MaxPropertyStringBytes = 256;
    public const int MaxPropertiesPerPlayer = 32;
    public const int MaxRpcMethodBytes = 64;
    public const int MaxRpcArgs = 16;
    public const int MaxRpcStringBytes = 1024;
    public const int MaxTemplateBytes = 64;
    public const int MaxStateParamBytes = 32;
    public const int MaxStatesPerMessage = 64;
    public const int MaxObjectsPerActor = 64;

    /// <summary>The game's room size, and the largest room a server allows unless configured otherwise.</summary>
    public const int MaxRoomPlayers = 50;

    /// <summary>View ids are owner actor × this + a per-owner index; ids below it belong to the scene.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Bad messages tolerated within <see cref="OffenseWindowSeconds"/> before the sender is dropped.</summary>
    public const int MaxOffenses = 20;
    public const int OffenseWindowSeconds = 10;

    /// <summary>Largest unreliable payload we send, safely under any MTU LiteNetLib settles on.</summary>
    public const int MaxUnreliableBytes = 1000;
}
