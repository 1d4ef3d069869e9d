using Homeroom.Engine.Input;
using Homeroom.Engine.Physics;
using Homeroom.Game.School;
using Homeroom.Game.Students;

namespace Homeroom.Game.Interaction;

/// <summary>
/// The player's forward probe: each frame a ray ahead of the player picks the student in front and
/// offers the kill (armed) or the conversation (unarmed), showing that student's marker; F kills,
/// E opens the conversation.
/// </summary>
public sealed class PlayerRaycast : Behaviour
{
    /// <summary>Where the ray starts (a point on the player's chest).</summary>
    public Transform? _rayOrigin;

    public float Distance = 10f;

    /// <summary>The layers the ray can hit: the students' walking capsules.</summary>
    public int _studentLayer;

    /// <summary>The probe holds a student that can be killed now.</summary>
    public static bool isColliderInStudant;

    /// <summary>The probe holds a student that can be talked to now.</summary>
    public static bool isColliderTalk;

    private WeaponManager? _weaponManager;

    // PERF: the components of the last object hit, so facing the same student costs no lookups.
    private GameObject? _hitObject;
    private KillNpc? _hitKill;
    private Talk? _hitTalk;
    private NPC? _hitNpc;
    private Animator? _hitAnim;

    public override void Start()
    {
        _weaponManager = GetComponent<WeaponManager>();
        if (_rayOrigin == null)
        {
            TagLookup.Missing(gameObject.scene, nameof(PlayerRaycast), "no ray origin set");
        }
    }

    public override void Update() => Raycast();

    private void Raycast()
    {
        if (_rayOrigin == null ||
            !Physics.Raycast(_rayOrigin.position, transform.forward, out var hit, Distance, _studentLayer))
        {
            return;
        }
        Remember(hit.collider.gameObject);
        bool armed = _weaponManager != null && _weaponManager.isArmed;
        bool busy = GameManager.isRide || GameManager.isKill || GameManager.isTalk;

        if (_hitKill != null && !_hitKill.isDead && armed && !busy)
        {
            isColliderInStudant = true;
            _hitKill.LetraAc();
            if (VirtualInput.GetKeyDown(KeyCode.F))
            {
                _hitKill.Kill();
                GameManager.isKill = true;
            }
        }
        else
        {
            isColliderInStudant = false;
        }

        busy = GameManager.isRide || GameManager.isKill || GameManager.isTalk;
        if (_hitTalk != null && _hitAnim != null && !_hitAnim.GetBool(AnimParams.Sit) && _hitKill != null && !_hitKill.isDead &&
            !armed && !busy && _hitNpc != null && !_hitNpc.isAway)
        {
            isColliderTalk = true;
            _hitTalk.LetraAc();
            if (VirtualInput.GetKeyDown(KeyCode.E))
            {
                _hitTalk.OpenTalk(true);
                _hitTalk._timeWait = 0f;
                GameManager.isTalk = true;
            }
        }
        else
        {
            isColliderTalk = false;
        }
    }

    private void Remember(GameObject hitObject)
    {
        if (hitObject == _hitObject)
        {
            return;
        }
        _hitObject = hitObject;
        _hitKill = hitObject.GetComponent<KillNpc>();
        _hitTalk = hitObject.GetComponent<Talk>();
        _hitNpc = hitObject.GetComponent<NPC>();
        _hitAnim = hitObject.GetComponentInChildren<Animator>(includeInactive: true);
    }
}
