namespace Homeroom.Engine.Networking;

/// <summary>An object's network identity. Without a room every view is owned locally.</summary>
public sealed class NetworkView : Component
{
    /// <summary>True when the local client owns this object (always true offline).</summary>
    public bool IsMine => true;
}
