using System.Numerics;

namespace Homeroom.Engine.Rendering;

/// <summary>
/// A solid, drawn box (a wall, a floor slab) that the renderer may skip meshes behind. Axis-aligned at its
/// object's position, rotation ignored; it must be fully opaque wherever it stands.
/// </summary>
public sealed class Occluder : Behaviour
{
    /// <summary>Full size of the box in world units.</summary>
    public Vector3 size { get; set; } = Vector3.One;

    internal override void OnAttached() => gameObject.scene.Track(this);

    internal override void OnDetached() => gameObject.scene.Untrack(this);
}
