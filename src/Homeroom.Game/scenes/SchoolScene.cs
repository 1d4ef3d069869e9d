using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Content.People;
using Homeroom.Game.Content.Sounds;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Interaction;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.School;
using Homeroom.Game.Students;

namespace Homeroom.Game.Scenes;

/// <summary>The school: the building, its navigation mesh, the player, students on their routes, teachers at their posts.</summary>
public static class SchoolScene
{
    public const string Name = "School";
    public const int DefaultStudents = 30;
    public const int DefaultTeachers = 6;

    /// <summary>How near the player must come before a student turns its head.</summary>
    public const float HeadTurnDistance = 2.5f;

    /// <summary>The day starts at 7:30AM; a game minute lasts this many seconds at normal speed.</summary>
    public const int DayStartHour = 7;
    public const int DayStartMinutes = 30;
    public const float SecondsInMin = 1f;

    /// <summary>How far off the floor a chair under a desk may stand (the agent sets a student down that far beside it).</summary>
    public const float ChairReach = 0.5f;

    /// <summary>The caption of the control at the gate that ends the day.</summary>
    public const string EndTheDay = "End the day";

    public static void Build(Scene scene) => Build(scene, DefaultStudents, DefaultTeachers);

    /// <summary>How the school's navigation mesh is baked.</summary>
    public static NavMeshBuildSettings NavigationSettings => new() { agentRadius = 0.3f, cellSize = 0.2f };

    /// <summary>Builds the school with this many students and teachers.</summary>
    public static SchoolLayout Build(Scene scene, int students, int teachers)
    {
        // PERF: the tune is synthesised and the navigation mesh baked on workers while the main thread builds.
        var music = Task.Run(() => GameMusic.School);
        SchoolBuilding.Daylight(scene);
        var layout = SchoolBuilding.Build(scene);
        var sources = new NavMeshSources();
        layout.AddTo(sources);
        var navigation = NavigationBake.Start(sources, NavigationSettings);
        try
        {
            music.Wait();
            Populate(scene, layout, navigation, students, teachers);
        }
        finally
        {
            navigation.Finish(scene.GetSystem<NavigationSystem>());
        }
        return layout;
    }

    private static void Populate(Scene scene, SchoolLayout layout, NavigationBake navigation, int students, int teachers)
    {
        SceneSetup.GameCore(scene, out var gameManager);
        var player = PlayerFactory.Create(scene, layout.PlayerSpawn.Position, layout.PlayerSpawn.Yaw);
        gameManager._weaponManager = player.GetComponent<WeaponManager>();

        var roster = SchoolRoster.Draw(layout, students, teachers);
        for (int i = 0; i < roster.Students.Count; i++)
        {
            var student = roster.Students[i];
            var route = layout.StudentRoutes[i % layout.StudentRoutes.Count];
            int first = student.FirstPoint;
            var points = new List<Vector3>(route.Points.Count - first);
            for (int p = first; p < route.Points.Count; p++)
            {
                points.Add(route.Points[p]);
            }
            var start = points[0];
            var name = $"Student {i + 1}";
            bool endsBesideFloor = route.EndSeat != null;
            navigation.Check((mesh, warnings) => CheckRoute(mesh, name, start, points, endsBesideFloor, warnings));
            var npc = StudentFactory.CreateStudent(scene, name, student.Look, start, student.Yaw, player.transform,
                points.Count > 1 ? points.GetRange(1, points.Count - 1) : []);
            AddHeadTurn(scene, npc.gameObject, player.transform);
        }
        for (int i = 0; i < roster.Teachers.Count; i++)
        {
            var post = layout.TeacherPosts[i];
            StudentFactory.CreateTeacher(scene, $"Teacher {i + 1}", roster.Teachers[i], post.Start, post.Post, post.Yaw);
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
        SchoolDay(scene, layout, player);
        MobileControls.Create(scene);
        ChangingRoom.Create(scene);
        YardBike.Create(scene);
        OnlinePlay.Build(scene, player);
    }

    /// <summary>
    /// The day: clock and money, the mission giver, the letters upstairs and the desks they are left on,
    /// the seats, and the "End the day" control at the gate. Letters and desks are for single-player play.
    /// </summary>
    private static void SchoolDay(Scene scene, SchoolLayout layout, GameObject player)
    {
        var hud = DayHud.Create(scene, DayStartHour, DayStartMinutes, TimeNow.Am, SecondsInMin);
        var mainCamera = scene.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        MissionGiver.Create(scene, layout.MissionGiverSpot, player, mainCamera, hud.MissionText);
        Letters.Create(scene, layout.LetterSpots, hud.Ring);
        Desks.Create(scene, layout.Desks);
        Seats.Create(scene, layout.Seats);
        DayEndGate(scene, layout.GateSpot, player, hud.Clock);
    }

    private static void DayEndGate(Scene scene, Vector3 gate, GameObject player, TimeNow clock)
    {
        var canvas = UiKit.Canvas(scene, "End of Day");
        var control = UiKit.Button(scene, canvas.transform, EndTheDay, new Vector2(0.5f, 1f), new Vector2(0f, -150f),
            new Vector2(240f, 60f), clock.EndDay, accent: true, fontSize: 26f);
        control.gameObject.SetActive(false);
        var spot = new GameObject(scene, "School Gate");
        spot.transform.position = gate;
        var end = spot.AddComponent<DayEnd>();
        end._player = player.transform;
        end._control = control.gameObject;
    }

    /// <summary>
    /// One warning for each route point that is off the mesh or cannot be reached from the one before (added to
    /// <paramref name="warnings"/>, or logged when there is none). A route that ends on a chair ends just beside
    /// the floor: its last point needs the floor within <see cref="ChairReach"/>.
    /// </summary>
    internal static void CheckRoute(NavMesh mesh, string student, Vector3 start, List<Vector3> points,
        bool endsBesideFloor = false, List<string>? warnings = null)
    {
        var path = new NavMeshPath();
        var from = start;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            float reach = endsBesideFloor && i == points.Count - 1 ? ChairReach : 0.3f;
            if (!mesh.SamplePosition(point, reach, out var hit))
            {
                Warn($"{student}: route point {i} at {point} is off the navigation mesh");
                continue;
            }
            point = hit.position;
            if (i > 0 && (!mesh.CalculatePath(from, point, path) || path.status != NavMeshPathStatus.Complete))
            {
                Warn($"{student}: route point {i} at {point} cannot be reached from the point before it");
            }
            from = point;
        }

        void Warn(string line)
        {
            if (warnings != null)
            {
                warnings.Add(line);
            }
            else
            {
                Log.Warning(line);
            }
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
