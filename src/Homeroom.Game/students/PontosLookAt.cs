/*
 * Turns nearby idle characters towards one target. Start gathers the tagged students and teachers
 * and caches their components in arrays that run parallel to the object arrays. Update then walks
 * both groups by index, tests distance and speed, and hands those that qualify to Face. Characters
 * that appear after Start are not included.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Navigation;
using Homeroom.Game.School;

namespace Homeroom.Game.Students;

/// <summary>A look-at point: students and teachers standing still within 2 of the target turn to face it.</summary>
public sealed class PontosLookAt : Behaviour
{
    public const float Reach = 2f;
    public const float StillSpeed = 0.9f;

    public Transform? _target;
    public GameObject[] _studant = [];
    public GameObject[] _teachers = [];

    // PERF: the per-character components are found once, alongside the gathered objects.
    private NPC?[] _npcs = [];
    private Talk?[] _talks = [];
    private NavMeshAgent?[] _studentAgents = [];
    private NavMeshAgent?[] _teacherAgents = [];

    public override void Start()
    {
        _studant = gameObject.scene.FindGameObjectsWithTag(Tags.Studant);
        _teachers = gameObject.scene.FindGameObjectsWithTag(Tags.Teacher);
        // Element i of each cached array belongs to _studant[i], so reordering or replacing that
        // array alone would pair students with the wrong components.
        _npcs = Array.ConvertAll(_studant, s => s.GetComponent<NPC>());
        _talks = Array.ConvertAll(_studant, s => s.GetComponent<Talk>());
        _studentAgents = Array.ConvertAll(_studant, s => s.GetComponent<NavMeshAgent>());
        _teacherAgents = Array.ConvertAll(_teachers, t => t.GetComponent<NavMeshAgent>());
    }

    public override void Update()
    {
        if (_target == null)
        {
            return;
        }
        var target = _target.position;
        for (int i = 0; i < _studant.Length; i++)
        {
            var student = _studant[i].transform;
            // A missing NPC counts as not fleeing and a missing Talk as not talking, so such a
            // student can still be turned.
            if (Vector3.Distance(student.position, target) < Reach &&
                !(_npcs[i]?.isAway ?? false) &&
                !(_talks[i]?.isTalking ?? false) &&
                Speed(_studentAgents[i]) <= StillSpeed)
            {
                Face(student, target);
            }
        }
        for (int i = 0; i < _teachers.Length; i++)
        {
            var teacher = _teachers[i].transform;
            // Teachers are tested only for distance and speed.
            if (Vector3.Distance(teacher.position, target) < Reach && Speed(_teacherAgents[i]) <= StillSpeed)
            {
                Face(teacher, target);
            }
        }
    }

    /// <summary>
    /// A character without an agent reads as speed 0, which passes the stillness test.
    /// </summary>
    private static float Speed(NavMeshAgent? agent) => agent?.velocity.Length() ?? 0f;

    private static void Face(Transform character, Vector3 target)
    {
        var direction = target - character.position;
        // Dropping the height difference leaves a pure yaw, so characters do not tilt towards a
        // higher or lower target.
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-8f)
        {
            character.rotation = Mathf.FromEuler(0f, Mathf.Yaw(direction), 0f);
        }
    }
}
