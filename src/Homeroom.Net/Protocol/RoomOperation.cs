namespace Homeroom.Net.Protocol;

/// <summary>Which room request an <see cref="MessageType.OperationFailed"/> answers.</summary>
internal enum RoomOperation : byte
{
    Create = 0,
    Join = 1,
    JoinRandom = 2,
}
