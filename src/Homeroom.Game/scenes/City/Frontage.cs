using System.Numerics;

namespace Homeroom.Game.Scenes.City;

/// <summary>
/// Where a building's front stands: a point at the foot of the facade and the way it faces (±X or ±Z). Local
/// coordinates are along the facade, up, and depth behind it (negative depth is out toward the street).
/// </summary>
internal readonly record struct Frontage(Vector3 Origin, Vector3 Out)
{
    public Vector3 Along => new(-Out.Z, 0f, Out.X);

    public Vector3 Point(float along, float up, float depth) => Origin + Along * along + Vector3.UnitY * up - Out * depth;

    /// <summary>The world box between two local corners (the facing is a quarter turn, so the box stays axis-aligned).</summary>
    public (Vector3 Min, Vector3 Max) Box(float a0, float y0, float d0, float a1, float y1, float d1)
    {
        var p = Point(a0, y0, d0);
        var q = Point(a1, y1, d1);
        return (Vector3.Min(p, q), Vector3.Max(p, q));
    }

    /// <summary>Yaw in degrees of someone looking out of the front.</summary>
    public float Yaw => MathF.Atan2(Out.X, Out.Z) * 180f / MathF.PI;
}
