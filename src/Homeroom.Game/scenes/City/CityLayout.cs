using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Game.Scenes.School;

namespace Homeroom.Game.Scenes.City;

/// <summary>The places in the town that the scene needs: where the player starts, the walks, the bus stop and every solid box.</summary>
public sealed class CityLayout
{
    public required Placement PlayerSpawn { get; init; }

    /// <summary>Walks along the pavements, over the crossing and through the park.</summary>
    public required IReadOnlyList<StudentRoute> StudentRoutes { get; init; }

    /// <summary>The volume under and in front of the shelter where the player waits for the bus.</summary>
    public required (Vector3 Center, Vector3 Size) BusStopZone { get; init; }

    /// <summary>Where the stop's "E" hint hangs.</summary>
    public required Vector3 BusStopMarker { get; init; }

    /// <summary>The corners of the walkable town; invisible walls stand just outside.</summary>
    public required (Vector3 Min, Vector3 Max) Bounds { get; init; }

    public required IReadOnlyList<SolidBox> Solids { get; init; }

    /// <summary>Adds the ground and pavements as walkable boxes and everything else as obstacles.</summary>
    public void AddTo(NavMeshSources sources) => SolidBox.AddAll(Solids, sources);
}
