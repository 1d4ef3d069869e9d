namespace Homeroom.Net.Protocol;

/// <summary>First byte of every message. Client requests sit below 64, server messages from 64 up.</summary>
internal enum MessageType : byte
{
    JoinLobby = 1,
    LeaveLobby = 2,
    SetNickname = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    JoinRandom = 6,
    LeaveRoom = 7,
    SetProperties = 8,
    Rpc = 9,
    Instantiate = 10,
    Destroy = 11,
    States = 12,

    /// <summary>The next room request was handed over from another server: serve it here, never pass it on.</summary>
    HandedOver = 13,

    Welcome = 64,
    JoinedLobby = 65,
    LobbyStats = 66,
    JoinedRoom = 67,
    OperationFailed = 68,
    LeftRoom = 69,
    PlayerJoined = 70,
    PlayerLeft = 71,
    PropertiesChanged = 72,
    NicknameChanged = 73,
    RpcCall = 74,
    Instantiated = 75,
    Destroyed = 76,
    RoomStates = 77,
    Refused = 78,

    /// <summary>The room lives on another server: operation, that server's address and port; the client asks again there.</summary>
    HandOver = 79,
}
