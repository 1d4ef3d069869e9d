/*
 * Start caches the agent and animator and selects point 1; Update feeds the agent's speed to the
 * animator and sets the destination from that point.
 */
using Homeroom.Engine.Navigation;

namespace Homeroom.Game.Students;

/// <summary>A teacher walks to its post (point 1) and stays there.</summary>
public sealed class Teacher : Behaviour
{
    private NavMeshAgent? _agent;
    private Animator? _anim;
    public Transform[] _movePositions = [];
    public int _move;

    public override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _anim = gameObject.GetComponentInChildren<Animator>(includeInactive: true);
        _move = 1;
        if (_agent != null)
        {
            _agent.speed = 1f;
        }
        if (_movePositions.Length < 2)
        {
            Log.Warning($"{this}: needs at least two points; it will stand where it is");
        }
    }

    public override void Update()
    {
        if (_agent == null)
        {
            return;
        }
        _anim?.SetFloat(AnimParams.Move, _agent.velocity.Length());
        // With fewer than two points this is false and no destination is set.
        if (_movePositions.Length > _move)
        {
            // Set again each frame, so a post that moves is followed.
            _agent.destination = _movePositions[_move].position;
        }
    }
}
