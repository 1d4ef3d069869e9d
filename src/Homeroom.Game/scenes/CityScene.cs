/*
 * Sets up the town scene in order of dependency: light, geometry, game state, navigation mesh,
 * player, walking students, then the bus stop, touch controls and bike. The layout from Town.Build
 * ties the steps together, giving the mesh its sources, the people their positions and routes, and
 * the bus stop its trigger zone.
 */
using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Content.People;
using Homeroom.Game.Frontend;
using Homeroom.Game.Interaction;
using Homeroom.Game.Scenes.City;

namespace Homeroom.Game.Scenes;

/// <summary>The town: its streets, shops, houses and park, the player, students out walking, and the bus stop home.</summary>
public static class CityScene
{
    public const string Name = "City";

    /// <summary>
    /// Gives scene registration a method that takes only the scene, and drops the returned layout.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, students: 8);

    /// <summary>Builds the town with this many students walking its pavements.</summary>
    public static CityLayout Build(Scene scene, int students)
    {
        var sun = SceneSetup.Daylight(scene, pitch: 52f, yaw: 35f, new Color(170, 172, 184), fogDistance: 160f);
        sun.shadowStrength = 0.6f;
        var layout = Town.Build(scene);
        SceneSetup.GameCore(scene, out var gameManager);
        var navigation = scene.GetSystem<NavigationSystem>();
        var sources = new NavMeshSources();
        layout.AddTo(sources);
        // The mesh must be built before the student loop, because the route check there reads
        // navigation.mesh as non-null.
        navigation.Build(sources, new NavMeshBuildSettings { agentRadius = 0.3f, cellSize = 0.25f });

        var player = PlayerFactory.Create(scene, layout.PlayerSpawn.Position, layout.PlayerSpawn.Yaw);
        gameManager._weaponManager = player.GetComponent<WeaponManager>();

        // The fixed seed repeats the same looks and facings on each load.
        var random = new Random(20270314);
        for (int i = 0; i < students; i++)
        {
            // Wraps round when students outnumber routes: with 8 routes, i = 8 takes route 0
            // again.
            var route = layout.StudentRoutes[i % layout.StudentRoutes.Count];
            var name = $"Student {i + 1}";
            var points = new List<Vector3>(route.Points);
            SchoolScene.CheckRoute(navigation.mesh!, name, points[0], points);
            // The first point is the spawn and the rest are the walk, so a route of 6 points
            // passes on 5.
            StudentFactory.CreateStudent(scene, name, CharacterLook.RandomStudent(random), points[0], random.Next(360), player.transform,
                points.GetRange(1, points.Count - 1));
        }
        BusStop(scene, layout);
        TalkHud.Create(scene);
        MobileControls.Create(scene);
        CityBike.Create(scene, layout);
        return layout;
    }

    private static void BusStop(Scene scene, CityLayout layout)
    {
        var go = new GameObject(scene, "Bus Stop") { layer = Layers.Props };
        // The zone's centre is at y = 0.15 + 1.2 = 1.35.
        go.transform.position = layout.BusStopZone.Center;
        var zone = go.AddComponent<BoxCollider>();
        zone.size = layout.BusStopZone.Size;
        zone.isTrigger = true;
        go.AddComponent<BusStop>()._letraE = Markers.PromptOver(scene, go.transform, layout.BusStopMarker);
    }
}
