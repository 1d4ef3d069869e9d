using Homeroom.Engine.Navigation;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Sounds;
using Homeroom.Game.Scenes.School;

namespace Homeroom.Game.Scenes;

/// <summary>
/// Gets the first school load ready while the player is in the room menu, on a worker: the school's tune
/// and sounds are synthesised, the building is built once into a scene that is never shown, its navigation
/// mesh is baked and kept, the meshes of its people and of the players' characters are made, and a few of
/// the building's meshes are simplified as its far pieces and the characters' shadow stand-ins are. The first
/// real load then finds the sounds, the navigation mesh and the characters made, and runs the mesh merging,
/// cutting and simplifying as compiled, optimised code instead of the runtime's first quick compile, which is
/// several times slower. None of this shares state with the main thread but those caches: the building touches only
/// its own scene, a sound asked for meanwhile is just made twice, a load that starts before the navigation
/// mesh is ready bakes its own, and the character meshes are made under their caches' locks.
/// </summary>
public static class SchoolWarmUp
{
    private const int SimplifiedMeshes = 40;

    // About the cells of the building's far copies and the characters' shadow stand-ins; the work only has to be alike.
    private const float FarCell = 0.035f, ShadowCell = 0.05f;

    private static int _started;

    /// <summary>Starts the warm-up the first time it is asked for; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            return;
        }
        var worker = new Thread(Run)
        {
            IsBackground = true,
            Name = "school warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    private static void Run()
    {
        try
        {
            _ = GameMusic.School;
            _ = GameSounds.Kill;
            _ = GameSounds.PickUp;
            _ = GameSounds.Chime;
            var scene = new Scene("School warm-up");
            var layout = SchoolBuilding.Build(scene);
            var sources = new NavMeshSources();
            layout.AddTo(sources);
            NavigationBake.Prebake(sources, SchoolScene.NavigationSettings);
            Characters(layout);
            var renderers = scene.Tracked<MeshRenderer>();
            for (int i = 0; i < renderers.Count && i < SimplifiedMeshes; i++)
            {
                if (renderers[i].mesh is { } mesh)
                {
                    MeshSimplifier.Cluster(mesh, FarCell);
                    MeshSimplifier.ClusterShape(mesh, ShadowCell);
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning($"school warm-up: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// The meshes of the school's people and of the players' characters, every outfit item included, and every
    /// blink and mouth shape of their faces (the caches are shared with the main thread under their locks).
    /// </summary>
    private static void Characters(SchoolLayout layout)
    {
        var roster = SchoolRoster.Draw(layout, SchoolScene.DefaultStudents, SchoolScene.DefaultTeachers);
        var looks = new List<CharacterLook>(roster.Teachers) { CharacterLook.Player };
        foreach (var student in roster.Students)
        {
            looks.Add(student.Look);
        }
        CharacterMeshes.WarmUpOutfits(CharacterLook.Player);
        foreach (var look in looks)
        {
            CharacterMeshes.WarmUp(look);
            FaceFeatures.WarmUp(FaceFeatures.IrisFor(look.Hair));
        }
    }
}
