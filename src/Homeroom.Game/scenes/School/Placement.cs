using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>A point on a floor and the yaw (degrees, 0 = +Z, positive toward +X) to face there.</summary>
public readonly record struct Placement(Vector3 Position, float Yaw);
