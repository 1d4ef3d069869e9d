using System.Numerics;

namespace Homeroom.Net.Client;

/// <summary>A networked object of the room as the client knows it: id, owner, template and its pose at creation.</summary>
public sealed class NetObjectInfo(int viewId, int ownerActor, string template, Vector3 position, Quaternion rotation, bool isMine)
{
    public int ViewId { get; } = viewId;

    public int OwnerActor { get; } = ownerActor;

    public string Template { get; } = template;

    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    /// <summary>Animation parameter bytes last replicated when the object was announced (late joiners).</summary>
    public byte[] Parameters { get; internal init; } = [];

    public bool IsMine { get; } = isMine;
}
