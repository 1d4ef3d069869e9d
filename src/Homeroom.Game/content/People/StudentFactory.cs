/*
 * Assembles students and teachers as scene objects and wires their components together. Both
 * public methods start from Body, which makes a root with a walking capsule, a navigation agent,
 * the model and its sleeping rag doll, then add the behaviour and route that set the two kinds
 * apart. Route stops are scene objects made by Point, so the behaviours receive transforms rather
 * than bare positions.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Interaction;
using Homeroom.Game.School;
using Homeroom.Game.Students;

namespace Homeroom.Game.Content.People;

/// <summary>Builds students and teachers: a walking capsule, a navigation agent, the model with its rag doll, and the behaviour.</summary>
public static class StudentFactory
{
    /// <summary>How far in front of a student the player stands to kill it.</summary>
    public const float KillDistance = 0.6f;

    /// <summary>A student at a position; point 0 of its route is the player (who it follows and flees).</summary>
    public static NPC CreateStudent(Scene scene, string name, CharacterLook look, Vector3 position, float yaw, Transform player,
        IReadOnlyList<Vector3> route)
    {
        var root = Body(scene, name, Tags.Studant, look, CharacterKind.Student, position, yaw);
        root.AddComponent<Talk>()._letraE = Markers.Prompt(scene, root.transform, new Vector3(0f, Markers.OverHead, 0f));
        var kill = root.AddComponent<KillNpc>();
        kill._letra = Markers.Kill(scene, root.transform, new Vector3(0f, Markers.OverHead, 0f));
        // A child of the root, so the spot moves and turns with the student and stays KillDistance
        // along its local +Z.
        kill._killPos = new GameObject(scene, "Kill Position", root.transform).transform;
        kill._killPos.localPosition = new Vector3(0f, 0f, KillDistance);
        var npc = root.AddComponent<NPC>();
        // Searches the children for the rig, so it must follow Body, which attaches the model;
        // with no rig, _hips is set to null.
        root.AddComponent<Carry>()._hips = root.GetComponentInChildren<HumanoidRig>()?.hips;
        root.AddComponent<Witness>();
        // One slot more than the route: the player's live transform takes slot 0 and route[i] goes
        // to slot i + 1. A route of 3 gives 4 points; an empty one leaves only the player.
        var points = new Transform[route.Count + 1];
        points[0] = player;
        for (int i = 0; i < route.Count; i++)
        {
            points[i + 1] = Point(scene, $"{name} point {i + 1}", route[i]);
        }
        npc._movePosition = points;
        return npc;
    }

    /// <summary>A teacher that walks from where it starts to its post and stays there.</summary>
    public static Teacher CreateTeacher(Scene scene, string name, CharacterLook look, Vector3 start, Vector3 post, float yaw)
    {
        var root = Body(scene, name, Tags.Teacher, look, CharacterKind.Teacher, start, yaw);
        var teacher = root.AddComponent<Teacher>();
        teacher._movePositions = [Point(scene, $"{name} start", start), Point(scene, $"{name} post", post)];
        return teacher;
    }

    private static GameObject Body(Scene scene, string name, string tag, CharacterLook look, CharacterKind kind, Vector3 position,
        float yaw)
    {
        var root = new GameObject(scene, name) { tag = tag, layer = Layers.Students };
        root.transform.SetPositionAndRotation(position, Mathf.FromEuler(0f, yaw, 0f));
        float height = kind == CharacterKind.Teacher ? 1.7f * CharacterFactory.AdultScale : 1.7f;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Half the height puts the capsule's bottom at the root's origin: a student's 1.7 gives a
        // centre at 0.85.
        capsule.center = new Vector3(0f, height / 2f, 0f);
        capsule.radius = 0.28f;
        capsule.height = height;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f;
        agent.speed = NPC.WalkSpeed;
        agent.acceleration = 8f;
        agent.angularSpeed = 360f;
        var model = CharacterFactory.Create(scene, look, kind, root.transform);
        // The rag doll is built on the model's parts, so the model comes first; a model without a
        // rig gets none.
        if (model.GetComponent<HumanoidRig>() is { } rig)
        {
            RagdollBuilder.Build(rig, Layers.Ragdoll);
        }
        return root;
    }

    /// <summary>
    /// Has no parent, so the stop keeps its world position while the character walks.
    /// </summary>
    private static Transform Point(Scene scene, string name, Vector3 at)
    {
        var go = new GameObject(scene, name);
        go.transform.position = at;
        return go.transform;
    }
}
