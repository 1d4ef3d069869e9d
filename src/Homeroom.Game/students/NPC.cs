/*
 * Drives one student's navigation agent from a small set of flags and the route index _move. Start
 * caches the components and heads for point 1. Each Update then picks a destination for following
 * or fleeing, advances the route on arrival, lets UpdateSpeed choose the pace, and turns the
 * student while it reacts. Follow and RunAway only change the shared flags, the index and the
 * agent, and later Updates carry the behaviour on. An index of 0 aims at the player, and an index
 * equal to the array length means the route is finished.
 */
using System.Collections;
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Interaction;
using Homeroom.Game.School;

namespace Homeroom.Game.Students;

/// <summary>
/// A student: walks its route of points, follows the player when asked, reacts and then flees for
/// good when <see cref="RunAway"/> is called, and stands still while talking or dead.
/// Point 0 of <see cref="_movePosition"/> is the player; points 1..n-1 are the route.
/// </summary>
public sealed class NPC : Behaviour
{
    public const float RouteRunDistance = 20f;
    public const float FollowRunDistance = 5f;
    public const float WalkSpeed = 1f;
    public const float RunSpeed = 2.5f;
    public const float FleeNearSpeed = 4f;
    public const float FleeFarSpeed = 3f;
    public const float NoRunSeconds = 30f;
    public const float ReactSeconds = 5f;

    public Rigidbody[] _rigids = [];
    public Collider[] _colliders = [];
    private CapsuleCollider? _capsule;
    private NavMeshAgent? _agent;
    private Animator? _anim;
    public Transform[] _movePosition = [];
    public int _move;
    /// <summary>
    /// Route index saved by Follow, because Update overwrites _move with 0 while following.
    /// </summary>
    public int _moveReturn;
    public bool isPlayerFollow;
    public float DistanceRun;
    public bool isAway;
    public bool isReact;
    /// <summary>
    /// While true, UpdateSpeed does not raise the speed to RunSpeed; WaitNotRun clears it after
    /// NoRunSeconds.
    /// </summary>
    public bool _notRun;
    public Vector3 pos;

    private Talk? _talk;
    private KillNpc? _kill;

    public NavMeshAgent? Agent => _agent;

    public override void Start()
    {
        _rigids = gameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _colliders = gameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        _agent = GetComponent<NavMeshAgent>();
        _anim = gameObject.GetComponentInChildren<Animator>(includeInactive: true);
        _capsule = GetComponent<CapsuleCollider>();
        _talk = GetComponent<Talk>();
        _kill = GetComponent<KillNpc>();
        _move = 1;
        _moveReturn = 1;
        DistanceRun = RouteRunDistance;
        Rigid();
        // Needs _agent and _move to be set already, since it sends the agent to point _move.
        Move();
        _notRun = true;
        StartRoutine(WaitNotRun());
    }

    public override void Update()
    {
        if (_agent == null || _movePosition.Length == 0)
        {
            return;
        }
        _anim?.SetFloat(AnimParams.Move, _agent.velocity.Length());

        bool flee = isAway;
        if (isPlayerFollow)
        {
            _move = 0;
            _agent.destination = _movePosition[0].position;
            if (isAway)
            {
                // Fleeing wins over following: the flag is dropped here and flee stays true, so
                // the block below replaces the destination just set.
                isPlayerFollow = false;
            }
            else
            {
                flee = false;
            }
        }
        if (flee)
        {
            if (!IsDead)
            {
                _move = 0;
            }
            var player = _movePosition[0].position;
            var self = transform.position;
            if (Vector3.Distance(self, player) < 15f)
            {
                // Mirrors the player through the student: at x = 3 with the player at x = 1, the
                // goal is x = 5. From 15 units outward the last goal is kept.
                _agent.destination = self + (self - player);
            }
        }

        int n = _movePosition.Length;
        if (_move != n)
        {
            var target = _movePosition[_move].position;
            // Takes the student's own height, so a point above or below it can still count as
            // reached.
            pos = new Vector3(target.X, transform.position.Y, target.Z);
            if (Vector3.DistanceSquared(transform.position, pos) < 1e-10f)
            {
                // With three entries the index goes 1, 2, 3; at 3 Move sets no new destination and
                // the route is over.
                _move++;
                Move();
            }
        }

        UpdateSpeed(n);

        if (isReact && _move != n)
        {
            FaceFlat(_movePosition[_move].position);
        }
    }

    /// <summary>Puts the rag-doll parts to sleep: only the walking capsule collides.</summary>
    public void Rigid()
    {
        foreach (var body in _rigids)
        {
            body.continuousDetection = true;
        }
        foreach (var collider in _colliders)
        {
            collider.enabled = false;
        }
        if (_capsule != null)
        {
            // Must follow the loop, because the gathered colliders can include this capsule and
            // would switch it off again.
            _capsule.enabled = true;
        }
    }

    /// <summary>Sends the agent to the current route point, if any is left.</summary>
    public void Move()
    {
        if (_agent != null && _move != _movePosition.Length && _move >= 0 && _move < _movePosition.Length)
        {
            _agent.destination = _movePosition[_move].position;
        }
        ClearSit();
    }

    /// <summary>Starts or ends following the player.</summary>
    public void Follow(bool isFollow)
    {
        ClearSit();
        if (isFollow)
        {
            DistanceRun = FollowRunDistance;
            isPlayerFollow = true;
            _moveReturn = _move;
            return;
        }
        DistanceRun = RouteRunDistance;
        // Has to be restored before Move, which reads it to choose the destination.
        _move = _moveReturn;
        isPlayerFollow = false;
        Move();
        if (_agent != null)
        {
            _agent.speed = WalkSpeed;
        }
    }

    /// <summary>Startles the student for five seconds, then makes it flee from the player for good.</summary>
    public void RunAway()
    {
        ClearSit();
        // The isAway test makes fleeing a one-time change: a second call neither restarts the
        // reaction nor moves the goal.
        if (isAway || gameObject.tag == Tags.Dead || _movePosition.Length == 0)
        {
            return;
        }
        // Point 0 makes UpdateSpeed measure the distance to the player and Update turn the student
        // towards the player during the reaction.
        _move = 0;
        var self = transform.position;
        if (_agent != null)
        {
            _agent.destination = self + (self - _movePosition[0].position);
        }
        isReact = true;
        StartRoutine(React());
        isAway = true;
    }

    private bool IsDead => _kill != null && _kill.isDead;

    /// <summary>
    /// Picks the speed by priority: talking or dead stops the agent, a finished route leaves the
    /// speed as it was, and otherwise the distance to point _move decides. Update calls it after
    /// its null check, so _agent is set here.
    /// </summary>
    private void UpdateSpeed(int n)
    {
        var agent = _agent!;
        if ((_talk != null && _talk.isTalking) || IsDead)
        {
            agent.speed = 0f;
            return;
        }
        if (_move == n)
        {
            return;
        }
        float d = Vector3.Distance(transform.position, _movePosition[_move].position);
        if (!isAway)
        {
            if (d < DistanceRun)
            {
                // When following, a distance of 1.5 gives 0, 4 gives WalkSpeed, and 6 falls to the
                // next branch because DistanceRun is then 5.
                agent.speed = isPlayerFollow ? (d < 2f ? 0f : WalkSpeed) : WalkSpeed;
            }
            else if (!_notRun)
            {
                agent.speed = RunSpeed;
            }
        }
        else if (!isReact)
        {
            // Skipped while isReact is true, so the zero speed set by React lasts until the
            // reaction ends.
            agent.speed = d < 12f ? FleeNearSpeed : FleeFarSpeed;
        }
    }

    private void FaceFlat(Vector3 target)
    {
        var direction = target - transform.position;
        direction.Y = 0f;
        // A direction of almost no length has no usable yaw, so the present rotation is kept.
        if (direction.LengthSquared() > 1e-8f)
        {
            transform.rotation = Mathf.FromEuler(0f, Mathf.Yaw(direction), 0f);
        }
    }

    private void ClearSit()
    {
        if (_anim != null && _anim.GetBool(AnimParams.Sit))
        {
            _anim.SetBool(AnimParams.Sit, false);
        }
    }

    private IEnumerator WaitNotRun()
    {
        ClearSit();
        yield return Wait(NoRunSeconds);
        _notRun = false;
    }

    private IEnumerator React()
    {
        ClearSit();
        if (_agent != null)
        {
            _agent.speed = 0f;
        }
        _anim?.SetBool(AnimParams.React, true);
        yield return Wait(ReactSeconds);
        _anim?.SetBool(AnimParams.React, false);
        // Lets UpdateSpeed apply the flee speeds and ends the turning towards the player.
        isReact = false;
    }
}
