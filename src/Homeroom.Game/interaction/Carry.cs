using System.Collections;
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.Physics;
using Homeroom.Game.Core;
using Homeroom.Game.School;

namespace Homeroom.Game.Interaction;

/// <summary>
/// A student's rag doll and its carrying: the parts sleep while the student lives, go limp when asked
/// (the kill asks), and a dead body within reach of its hips is picked up with E, held at the
/// player's carry point, and dropped with Q.
/// </summary>
public sealed class Carry : Behaviour
{
    public const float Reach = 1.5f;
    public const float DropHang = 0.2f;

    public Collider[] _colliders = [];
    public Rigidbody[] _rigids = [];
    public GameObject? _carryPos;
    public GameObject? _carryLook;
    public GameObject? _player;

    /// <summary>The rag doll's hips: where the body lies.</summary>
    public Transform? _hips;

    /// <summary>This body is being carried (from the pick-up until the drop has hung its 0.2 s).</summary>
    public bool isCarry;

    private CapsuleCollider? _capsule;
    private Animator? _anim;
    private Animator? _playerAnim;
    private KillNpc? _kill;
    private Talk? _talk;
    private bool _ready;
    private DropRoutine? _drop;

    public override void Start()
    {
        _colliders = gameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        _rigids = gameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _carryPos = TagLookup.Find(this, Tags.Carry);
        _carryLook = TagLookup.Find(this, Tags.CarryLook);
        _player = TagLookup.Find(this, Tags.Player);
        _capsule = GetComponent<CapsuleCollider>();
        _anim = gameObject.GetComponentInChildren<Animator>(includeInactive: true);
        _playerAnim = _player?.GetComponent<PlayerController>()?.Player?.GetComponent<Animator>();
        _kill = GetComponent<KillNpc>();
        _talk = GetComponent<Talk>();
        RigidToggle();
        Ragdoll(false);
        if (_capsule != null)
        {
            _capsule.enabled = true;
        }
        if (_hips == null)
        {
            TagLookup.Missing(gameObject.scene, nameof(Carry), "no hips set");
        }
        _ready = _carryPos != null && _carryLook != null && _player != null && _playerAnim != null && _hips != null;
    }

    public override void Update()
    {
        if (!_ready)
        {
            return;
        }
        if (isCarry)
        {
            transform.position = _carryPos!.transform.position;
            transform.LookAt(_carryLook!.transform.position);
            if (VirtualInput.GetKeyDown(KeyCode.Q))
            {
                GameManager.isCarry = false;
                Ragdoll(true);
                StartRoutine(WaithRag());
            }
        }
        bool dead = _kill != null && _kill.isDead;
        if (dead && !_playerAnim!.GetBool(AnimParams.Carry) && !isCarry &&
            Vector3.Distance(_player!.transform.position, _hips!.position) < Reach && !_playerAnim.GetBool(AnimParams.Kill) &&
            !GameManager.isTalk && !GameManager.isRide && !GameManager.isKill)
        {
            _talk?.LetraAc();
            if (VirtualInput.GetKeyDown(KeyCode.E))
            {
                CarryNpc();
                GameManager.isCarry = true;
            }
        }
        else if (dead)
        {
            _talk?.LetraDe();
        }
    }

    /// <summary>Every rigid body gets continuous collision detection.</summary>
    public void RigidToggle()
    {
        for (int i = 0; i < _rigids.Length; i++)
        {
            _rigids[i].continuousDetection = true;
        }
    }

    /// <summary>Rag-doll colliders and gravity on (true) or off (false); the walking capsule is off either way.</summary>
    public void Ragdoll(bool RagDollEnable)
    {
        for (int i = 0; i < _colliders.Length; i++)
        {
            _colliders[i].enabled = RagDollEnable;
        }
        if (_capsule != null)
        {
            _capsule.enabled = false;
        }
        for (int i = 0; i < _rigids.Length; i++)
        {
            _rigids[i].useGravity = RagDollEnable;
        }
    }

    /// <summary>Picks the body up: the parts follow the carried pose again.</summary>
    public void CarryNpc()
    {
        Ragdoll(false);
        if (_anim != null)
        {
            _anim.enabled = true;
            _anim.SetBool(AnimParams.Carry, true);
        }
        _playerAnim?.SetBool(AnimParams.Carry, true);
        _talk?.LetraDe();
        isCarry = true;
    }

    // PERF: the drop's timed routine is one reused enumerator, so dropping a body allocates nothing.
    private IEnumerator WaithRag() => (_drop ??= new DropRoutine(this)).Restart();

    /// <summary>The end of the drop's hang: the body goes limp from the last carry point.</summary>
    private void EndDrop()
    {
        _anim?.SetBool(AnimParams.Carry, false);
        _playerAnim?.SetBool(AnimParams.Carry, false);
        if (_anim != null)
        {
            _anim.enabled = false;
        }
        if (_hips != null)
        {
            _hips.position = transform.position;
        }
        isCarry = false;
    }

    /// <summary>Waits the drop's hang, then ends the drop.</summary>
    private sealed class DropRoutine(Carry carry) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public IEnumerator Restart()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Engine.Core.Wait.For(DropHang);
                    return true;
                case 1:
                    Current = null;
                    carry.EndDrop();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }
}
