using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>A classroom: its name ("1-A"), storey (0 ground, 1 upper), floor bounds, blackboard and desks.</summary>
public sealed record Classroom(string Name, int Storey, Vector3 Min, Vector3 Max, Vector3 Blackboard, IReadOnlyList<DeskSeat> Desks)
{
    /// <summary>The floor point in the middle of the room.</summary>
    public Vector3 Center => new((Min.X + Max.X) / 2f, Min.Y, (Min.Z + Max.Z) / 2f);
}
