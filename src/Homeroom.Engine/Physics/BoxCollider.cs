using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local frame (scaled with it).</summary>
public sealed class BoxCollider : CenteredCollider
{
    private Vector3 _size = Vector3.One;

    public BoxCollider()
        : base(Vector3.Zero)
    {
    }

    /// <summary>Full extents along local X, Y and Z.</summary>
    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkGeometryDirty(); }
    }

    internal Vector3 HalfExtents { get; private set; }

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var full = Vector3.Abs(_size * scale);
        if (!JitterMath.IsFinite(full) || full.X < 1e-4f || full.Y < 1e-4f || full.Z < 1e-4f)
        {
            LogInvalid($"size {_size} at scale {scale}");
            return false;
        }
        HalfExtents = full * 0.5f;
        into.Add(new BoxShape(JitterMath.ToJitter(full)));
        return true;
    }

    internal override QueryShape Describe(RigidBodyShape shape)
    {
        var c = WorldCenter(out var rot);
        return QueryShape.Box(c, rot, HalfExtents);
    }
}
