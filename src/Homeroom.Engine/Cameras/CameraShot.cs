using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Cameras;

/// <summary>A fixed camera placement that an <see cref="OrbitCamera"/> blends to, updated in place by whoever frames it.</summary>
public sealed class CameraShot
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Places the shot at position looking at target.</summary>
    public void Frame(Vector3 position, Vector3 target)
    {
        Position = position;
        var dir = target - position;
        Rotation = dir.LengthSquared() > 1e-8f ? Mathf.LookRotation(dir, Vector3.UnitY) : Quaternion.Identity;
    }
}
