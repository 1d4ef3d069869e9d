namespace Homeroom.Engine.Networking;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Every client in the room, the sender included; not kept for players who join later.</summary>
    All,
}
