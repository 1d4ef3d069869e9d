using System.Numerics;
using Homeroom.Engine.Navigation;

namespace Homeroom.Game.Scenes.School;

/// <summary>
/// The places in the school that characters and game objects need, all on walkable floor: spawn, routes,
/// desks, teacher posts, look-at targets, weapon, blood and cleaning spots, and camera viewpoints.
/// </summary>
public sealed class SchoolLayout
{
    public required Placement PlayerSpawn { get; init; }
    public required IReadOnlyList<StudentRoute> StudentRoutes { get; init; }
    public required IReadOnlyList<Classroom> Classrooms { get; init; }

    /// <summary>Every desk of every classroom, classroom by classroom.</summary>
    public required IReadOnlyList<DeskSeat> Desks { get; init; }

    public required IReadOnlyList<TeacherPost> TeacherPosts { get; init; }
    public required IReadOnlyList<LookAtPoint> LookAtPoints { get; init; }
    public required IReadOnlyList<WeaponSpot> WeaponSpots { get; init; }

    /// <summary>The sink (Target) and the spot to stand at while cleaning.</summary>
    public required LookAtPoint CleaningSpot { get; init; }

    /// <summary>Floor points for the three prepared blood stains, in the order they appear.</summary>
    public required IReadOnlyList<Vector3> BloodSpots { get; init; }

    public required Placement MissionGiverSpot { get; init; }
    public required Placement ChangingBoothSpot { get; init; }

    /// <summary>Table tops on the upper storey where letters lie.</summary>
    public required IReadOnlyList<Vector3> LetterSpots { get; init; }

    /// <summary>Benches and chairs the player can sit on.</summary>
    public required IReadOnlyList<SeatSpot> Seats { get; init; }

    /// <summary>Inside the school gate, where the day can be ended.</summary>
    public required Vector3 GateSpot { get; init; }

    public required Viewpoint SecondFloorViewpoint { get; init; }
    public required Viewpoint EntranceHallViewpoint { get; init; }

    /// <summary>Every box collider the building placed (floors, ramps, walls, furniture), for navigation and checks.</summary>
    public required IReadOnlyList<SolidBox> Solids { get; init; }

    /// <summary>Adds the building's floors and ramps as walkable boxes and everything else as obstacles.</summary>
    public void AddTo(NavMeshSources sources) => SolidBox.AddAll(Solids, sources);
}
