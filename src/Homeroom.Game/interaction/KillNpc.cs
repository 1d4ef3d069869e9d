using System.Collections;
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Core;

namespace Homeroom.Game.Interaction;

/// <summary>
/// A student's death: the kill marker over the student, <see cref="isDead"/>, and the timed kill that
/// pins the player at <see cref="_killPos"/>, plays the poses, drops the student as a rag doll and
/// counts one more blood stain.
/// </summary>
public sealed class KillNpc : Behaviour
{
    /// <summary>The kill marker shows only this close (inclusive), and only while the probe holds a kill target.</summary>
    public const float MarkerReach = 1.3f;
    public const float PoseDelay = 0.2f;
    public const float PoseSeconds = 1f;

    public GameObject? _player;

    /// <summary>Where the player is put to perform the kill.</summary>
    public Transform? _killPos;

    /// <summary>The kill marker, switched on and off.</summary>
    public GameObject? _letra;

    private Animator? _anim;
    public bool isDead;

    private Carry? _carry;
    private NavMeshAgent? _agent;
    private CapsuleCollider? _capsule;
    private PlayerController? _playerController;
    private Animator? _playerAnim;

    public override void Start()
    {
        _anim = gameObject.GetComponentInChildren<Animator>(includeInactive: true);
        _player = TagLookup.Find(this, Tags.Player);
        _carry = GetComponent<Carry>();
        _agent = GetComponent<NavMeshAgent>();
        _capsule = GetComponent<CapsuleCollider>();
        _playerController = _player?.GetComponent<PlayerController>();
        _playerAnim = _playerController?.Player?.GetComponent<Animator>();
    }

    public override void LateUpdate()
    {
        if (!(PlayerRaycast.isColliderInStudant && _player != null &&
              Vector3.Distance(transform.position, _player.transform.position) <= MarkerReach))
        {
            LetraDe();
        }
    }

    /// <summary>Starts the kill; the probe sets <see cref="GameManager.isKill"/> right after.</summary>
    public void Kill()
    {
        if (_anim != null && _anim.GetBool(AnimParams.Sit))
        {
            _anim.SetBool(AnimParams.Sit, false);
        }
        isDead = true;
        gameObject.tag = Tags.Dead;
        LetraDe();
        StartRoutine(KillFase());
        Log.Info("Kill");
        Witness.SeeKill(this);
    }

    public void LetraAc() => _letra?.SetActive(true);

    public void LetraDe() => _letra?.SetActive(false);

    private IEnumerator KillFase()
    {
        var shot = TwoShot.In(gameObject.scene);
        shot?.Begin(transform);
        _carry?.Ragdoll(true);
        if (_agent != null)
        {
            _agent.speed = 0f;
        }
        if (_playerController != null)
        {
            _playerController.enabled = false;
        }
        if (_player != null)
        {
            FaceFlat(_player.transform.position);
        }
        if (_agent != null)
        {
            _agent.enabled = false;
        }
        if (_capsule != null)
        {
            _capsule.enabled = false;
        }
        if (_player != null && _killPos != null)
        {
            _player.transform.position = _killPos.position;
        }

        yield return Wait(PoseDelay);
        _playerAnim?.SetBool(AnimParams.Kill, true);
        _anim?.SetBool(AnimParams.Dead, true);

        yield return Wait(PoseSeconds);
        if (_anim != null)
        {
            _anim.enabled = false;
        }
        if (_playerController != null)
        {
            _playerController.enabled = true;
        }
        _playerAnim?.SetBool(AnimParams.Kill, false);
        shot?.End(transform);
        GameManager.isKill = false;
        BloodManager._blood++;
    }

    private void FaceFlat(Vector3 target)
    {
        var direction = target - transform.position;
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-8f)
        {
            transform.rotation = Mathf.FromEuler(0f, Mathf.Yaw(direction), 0f);
        }
    }
}
