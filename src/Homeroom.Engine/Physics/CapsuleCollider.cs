using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

/// <summary>A capsule along local Y: <see cref="height"/> from end to end, <see cref="radius"/> around its axis.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    private float _height = 2f;

    public CapsuleCollider()
        : base(Vector3.Zero, 0.5f)
    {
    }

    /// <summary>Total height including both caps; below 2 × radius the capsule is a sphere.</summary>
    public float height
    {
        get => _height;
        set { _height = value; MarkGeometryDirty(); }
    }

    internal float WorldRadius { get; private set; }

    internal float HalfSegment { get; private set; }

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float h = _height * MathF.Abs(scale.Y);
        if (!float.IsFinite(r) || !float.IsFinite(h) || r < 1e-4f)
        {
            LogInvalid($"radius {radius}, height {_height} at scale {scale}");
            return false;
        }
        HalfSegment = CapsuleShapes.Build(r, h, into);
        WorldRadius = r;
        return true;
    }

    internal override QueryShape Describe(RigidBodyShape shape)
    {
        var c = WorldCenter(out var rot);
        var axis = Vector3.Transform(Vector3.UnitY, rot) * HalfSegment;
        return QueryShape.Capsule(c - axis, c + axis, WorldRadius);
    }
}
