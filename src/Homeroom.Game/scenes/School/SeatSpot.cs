using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>A seat: the floor point the sitter's hips come over, the yaw the sitter faces, and the seat's height.</summary>
public readonly record struct SeatSpot(string Name, Vector3 Position, float Yaw, float Height);
