using System.Numerics;
using Homeroom.Game.Scenes.School;

namespace Homeroom.Game.Scenes.City;

/// <summary>
/// A few streets of a small town, built in code: a main street along X with a row of shops on its north side,
/// the park and a row of houses on its south side, a side street running north with houses either side, a
/// zebra crossing, and the bus stop by the park gate. Everything stands on ground at y = 0; pavements are
/// raised by a kerb.
/// </summary>
public static partial class Town
{
    // The walkable town: invisible walls stand on these lines.
    internal const float WestX = -56f, EastX = 56f, SouthZ = -42f, NorthZ = 44f;

    // The main street's road runs along X between z = ±RoadHalf; its pavements are PavementWidth wide.
    internal const float RoadHalf = 4f, PavementWidth = 4f, KerbHeight = 0.15f;
    internal const float PavementEdge = RoadHalf + PavementWidth;

    // The side street's road runs north from the main street between these x.
    internal const float SideX0 = 16f, SideX1 = 24f;

    internal const float CrossingX = -12f;
    internal const float ParkGateX = -32f;
    internal static readonly Vector3 Fountain = new(ParkGateX, 0f, -24f);

    /// <summary>The bus shelter's centre at pavement height, on the south pavement by the park.</summary>
    internal static readonly Vector3 BusShelter = new(-22f, KerbHeight, -6.9f);

    /// <summary>Builds the town into the scene and returns where everything is.</summary>
    public static CityLayout Build(Scene scene)
    {
        var kit = new CityKit(scene);
        Streets(kit);
        Shops(kit);
        Houses(kit);
        Park(kit);
        BusStop(kit);
        Bounds(kit);
        kit.Build();
        return Layout(kit.Solids);
    }

    private static CityLayout Layout(IReadOnlyList<SolidBox> solids)
    {
        const float P = KerbHeight, G = 0f;
        StudentRoute Walk(string name, params Vector3[] points) => new(name, points, null);
        return new CityLayout
        {
            // On the south pavement a little east of the stop, looking over the road at the shops.
            PlayerSpawn = new Placement(new Vector3(-16f, P, -6f), 20f),
            StudentRoutes =
            [
                Walk("Shops to the park", new(-44, P, 6), new(-20, P, 6.2f), new(CrossingX, P, 5.2f), new(CrossingX, P, -5.2f),
                    new(-26, P, -5.4f), new(ParkGateX, P, -6.2f), new(ParkGateX, G, -12), new(-29.2f, G, -21.2f), new(-26, G, -24),
                    new(-18, G, -24), new(-26, G, -24), new(-29.2f, G, -26.8f), new(ParkGateX, G, -38)),
                Walk("Side street", new(8, P, 5.6f), new(14, P, 12), new(14, P, 40), new(14, P, 20), new(2, P, 6),
                    new(-30, P, 6.5f), new(-50, P, 5.5f)),
                Walk("South pavement east", new(-14, P, -5.5f), new(10, P, -5.4f), new(30, P, -5.6f), new(52, P, -5.5f),
                    new(34, P, -5.3f), new(0, P, -5.6f)),
                Walk("Round the fountain", new(-30, G, -14), new(-34.8f, G, -21.2f), new(-38, G, -28), new(-30, G, -31),
                    new(-26, G, -27), new(-27, G, -19), new(ParkGateX, G, -10), new(ParkGateX, P, -6), new(-40, P, -5.6f),
                    new(-52, P, -5.4f)),
                Walk("North east", new(26, P, 6), new(52, P, 6.2f), new(40, P, 5.4f), new(26, P, 14), new(26.2f, P, 38),
                    new(26, P, 10), new(0, P, 5.6f)),
                Walk("Window shopping", new(-4, P, 6.4f), new(-24, P, 6.5f), new(-48, P, 6.3f), new(-36, P, 5.2f),
                    new(CrossingX, P, 5.2f), new(CrossingX, P, -5.2f), new(20, P, -5.5f)),
                Walk("Park and back", new(-46, P, -5.5f), new(ParkGateX, P, -6), new(ParkGateX, G, -12), new(-34.8f, G, -21.2f),
                    new(-46, G, -24), new(-34.8f, G, -26.8f), new(ParkGateX, G, -36), new(-29.2f, G, -26.8f), new(-22, G, -36)),
                Walk("Up the side street", new(25.8f, P, 30), new(25.5f, P, 8.5f), new(40, P, 5.6f), new(10, P, 5.4f),
                    new(13.8f, P, 30)),
            ],
            BusStopZone = (BusShelter + new Vector3(0f, 1.2f, 1.3f), new Vector3(5.6f, 2.4f, 3.2f)),
            BusStopMarker = BusShelter + new Vector3(0f, 3f, 0.6f),
            Bounds = (new Vector3(WestX, 0f, SouthZ), new Vector3(EastX, 10f, NorthZ)),
            Solids = solids,
        };
    }
}
