using System.Numerics;
using Homeroom.Engine;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content;

namespace Homeroom.Game.Scenes;

/// <summary>The school: the building, its navigation mesh, the player, students on their routes, teachers at their posts.</summary>
public static class SchoolScene
{
    public const string Name = "School";
    public const int DefaultStudents = 30;
    public const int DefaultTeachers = 6;

    /// <summary>How near the player must come before a student turns its head.</summary>
    public const float HeadTurnDistance = 2.5f;

    public static void Build(Scene scene) => Build(scene, DefaultStudents, DefaultTeachers);

    /// <summary>Builds the school with this many students and teachers.</summary>
    public static SchoolLayout Build(Scene scene, int students, int teachers)
    {
        SchoolBuilding.Daylight(scene);
        var layout = SchoolBuilding.Build(scene);
        SceneSetup.GameCore(scene, out var gameManager);
        var navigation = scene.GetSystem<NavigationSystem>();
        var sources = new NavMeshSources();
        layout.AddTo(sources);
        navigation.Build(sources, new NavMeshBuildSettings { agentRadius = 0.3f, cellSize = 0.2f });

        var player = PlayerFactory.Create(scene, layout.PlayerSpawn.Position, layout.PlayerSpawn.Yaw);
        gameManager._weaponManager = player.GetComponent<WeaponManager>();

        var random = new Random(20261223);
        for (int i = 0; i < students; i++)
        {
            var route = layout.StudentRoutes[i % layout.StudentRoutes.Count];
            // Students start somewhere along the first half of their routes, so the school is busy from the first
            // frame instead of everyone queueing at the front door.
            int first = random.Next(Math.Max(1, route.Points.Count / 2));
            var points = new List<Vector3>(route.Points.Count - first);
            for (int p = first; p < route.Points.Count; p++)
            {
                points.Add(route.Points[p]);
            }
            var start = points[0];
            var name = $"Student {i + 1}";
            CheckRoute(navigation, name, start, points);
            var npc = StudentFactory.CreateStudent(scene, name, CharacterLook.RandomStudent(random), start,
                random.Next(360), player.transform, points.Count > 1 ? points.GetRange(1, points.Count - 1) : []);
            AddHeadTurn(scene, npc.gameObject, player.transform);
        }
        for (int i = 0; i < teachers && i < layout.TeacherPosts.Count; i++)
        {
            var post = layout.TeacherPosts[i];
            StudentFactory.CreateTeacher(scene, $"Teacher {i + 1}", CharacterLook.RandomTeacher(random), post.Start, post.Post, post.Yaw);
        }
        foreach (var point in layout.LookAtPoints)
        {
            var go = new GameObject(scene, $"Look at {point.Name}");
            go.transform.position = point.Target;
            go.AddComponent<PontosLookAt>()._target = go.transform;
        }
        NosingsForBodies(scene);
        WeaponRack.Create(scene, player, layout.WeaponSpots);
        BloodStains.Create(scene, layout.BloodSpots);
        MopBucket.Create(scene, layout.CleaningSpot, player);
        TalkHud.Create(scene);
        MobileControls.Create(scene);
        OnlinePlay.Build(scene, player);
        return layout;
    }

    /// <summary>Logs one line for each route point that is off the mesh or cannot be reached from the one before.</summary>
    internal static void CheckRoute(NavigationSystem navigation, string student, Vector3 start, List<Vector3> points)
    {
        var path = new NavMeshPath();
        var from = start;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (!navigation.SamplePosition(point, 0.3f, out _))
            {
                Log.Warning($"{student}: route point {i} at {point} is off the navigation mesh");
                continue;
            }
            if (i > 0 && (!navigation.CalculatePath(from, point, path) || path.status != NavMeshPathStatus.Complete))
            {
                Log.Warning($"{student}: route point {i} at {point} cannot be reached from the point before it");
            }
            from = point;
        }
    }

    /// <summary>
    /// Step nosings as low ridges on the rag-doll layer, standing just proud of the flight's ramp: walkers
    /// use the smooth ramp, while a body dropped on the stairs catches on the step edges instead of sliding down.
    /// </summary>
    private static void NosingsForBodies(Scene scene)
    {
        const float Depth = 0.06f, Proud = 0.08f;
        var nosings = new LevelBuilder(scene, "Stair nosings for bodies");
        float width = SchoolBuilding.StairX1 - SchoolBuilding.StairX0, midX = (SchoolBuilding.StairX0 + SchoolBuilding.StairX1) / 2f;
        for (int i = 0; i < SchoolBuilding.StepCount; i++)
        {
            float z0 = SchoolBuilding.StairFirstStep + i * SchoolBuilding.Tread, top = (i + 1) * SchoolBuilding.Rise;
            nosings.Collider(new Vector3(midX, top + Proud / 2f - 0.02f, z0), new Vector3(width, Proud + 0.04f, Depth), Layers.Ragdoll);
        }
        nosings.Build();
    }

    private static void AddHeadTurn(Scene scene, GameObject student, Transform player)
    {
        var aimObject = new GameObject(scene, "Head Aim", student.transform);
        var aim = aimObject.AddComponent<HeadAim>();
        aim.rig = student.GetComponentInChildren<HumanoidRig>();
        aim.target = player;
        aimObject.SetActive(false);
        var interest = student.AddComponent<Interest>();
        interest._headAim = aimObject;
        interest.Distance = HeadTurnDistance;
    }
}
