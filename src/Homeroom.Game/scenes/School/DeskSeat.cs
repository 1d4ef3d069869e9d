using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>
/// One pupil's desk. Desk is the floor point under the desk's centre (the desk object's place), Anchor the
/// point on its top where a letter lies: a seated student is placed at (Anchor.X, floor, Anchor.Z + 0.15),
/// which is the chair. Seat is the free floor spot beside the chair where a student stands before sitting,
/// less than 1 from Desk. Yaw faces the blackboard.
/// </summary>
public sealed record DeskSeat(string Classroom, int Row, int Column, Vector3 Desk, Vector3 Anchor, Vector3 Chair, Vector3 Seat,
    float Yaw)
{
    /// <summary>
    /// Where a route to this desk ends: the floor under the anchor, inside the desk's footprint. The student stops on the
    /// floor beside it, and since the chair is a little behind that point, sitting down does not count as arriving.
    /// </summary>
    public Vector3 RouteEnd => new(Anchor.X, Desk.Y, Anchor.Z);
}
