/*
 * Builds the scene that character tests run in and tears it down again. The constructor resets the
 * global state before it creates the host, then builds the floor, the navigation mesh and the
 * player inside the load callback. AddStudent relies on that order, since it hands the player's
 * transform to each student it creates.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Content.People;
using Homeroom.Game.Students;

namespace Homeroom.Game.Tests.Students;

/// <summary>A large flat floor with a navigation mesh, a stand-in player object and helpers to add characters.</summary>
public sealed class StudentFixture : IDisposable
{
    public StudentFixture()
    {
        GlobalState.Reset();
        Host = new HeadlessHost();
        Host.Load(scene =>
        {
            // This box and the walkable one below share size and centre; 1 high around y -0.5,
            // they put the ground at y 0.
            new LevelBuilder(scene, "Floor").Box(new Vector3(0, -0.5f, 0), new Vector3(140, 1, 140), Color.Gray, Surface.Plain).Build();
            var sources = new NavMeshSources();
            sources.AddWalkableBox(new Vector3(0, -0.5f, 0), new Vector3(140, 1, 140), Quaternion.Identity);
            scene.GetSystem<NavigationSystem>().Build(sources, new NavMeshBuildSettings { cellSize = 0.25f });
            Player = new GameObject(scene, "Player") { tag = Tags.Player };
        });
    }

    public HeadlessHost Host { get; }

    public GameObject Player { get; private set; } = null!;

    public NPC AddStudent(Vector3 at, params Vector3[] route)
    {
        NPC npc = null!;
        npc = StudentFactory.CreateStudent(Host.Scene, $"Student {Host.Scene.Objects.Count}", CharacterLook.RandomStudent(new Random(1)),
            at, 0f, Player.transform, route);
        // Flushes what the creation left pending, so a test can use the student without stepping
        // first.
        Host.Scene.FlushPending();
        return npc;
    }

    public static NavMeshAgent Agent(Component c) => c.GetComponent<NavMeshAgent>()!;

    public static Animator Anim(Component c) => c.gameObject.GetComponentInChildren<Animator>()!;

    public void Dispose()
    {
        Host.Dispose();
        GlobalState.Reset();
    }
}
