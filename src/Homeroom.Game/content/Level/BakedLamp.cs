using System.Numerics;

namespace Homeroom.Game.Content.Level;

/// <summary>A ceiling lamp whose light is baked into the level: it lights only what lies inside its room's box.</summary>
public readonly record struct BakedLamp(Vector3 Position, Vector3 RoomMin, Vector3 RoomMax)
{
    /// <summary>How far the lamp hangs over its room's floor.</summary>
    public float Height => Position.Y - RoomMin.Y;
}
