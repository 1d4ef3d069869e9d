using System.Numerics;
using Homeroom.Engine.Audio;
using Homeroom.Engine.Effects;
using Homeroom.Engine.Input;
using Homeroom.Game.Core;
using Homeroom.Game.Online;

namespace Homeroom.Game.Interaction;

/// <summary>
/// The player's weapon hand: up to four weapons lie in the level by slot; E within reach takes one
/// (its floor copy hides, its hand copy shows, an effect plays), Q or starting to carry a body puts
/// it down at the drop point. Single-player only.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    public const int Slots = 4;
    public const float ArmedWeight = 100f;

    public GameObject[] _weaponsFloor = [];
    public GameObject[] _weaponsHand = [];

    /// <summary>Where a dropped weapon is put.</summary>
    public GameObject? _handDrop;

    /// <summary>The prompt marker over each floor weapon.</summary>
    public GameObject[] _letra = [];

    /// <summary>Objects with the particle effect each slot plays when picked up.</summary>
    public GameObject[] _effect = [];

    public float _distance = 1f;

    /// <summary>Pick-up cooldown: allowed from 1; zeroed on each drop, refilled at three per second.</summary>
    public float _time;

    /// <summary>Slot + 1 of the weapon last picked up; kept after a drop.</summary>
    public int WeaponID;

    public bool isArmed;

    /// <summary>Only slot 0 is offered.</summary>
    public bool isTutorial;

    private Animator? _anim;

    /// <summary>Slots with all four of their objects set; the arrays are scene data and may come short.</summary>
    private int SlotCount =>
        Math.Min(Slots, Math.Min(Math.Min(_weaponsFloor.Length, _weaponsHand.Length), Math.Min(_letra.Length, _effect.Length)));

    public override void Start()
    {
        _time = 1f;
        if (isMultiplayer.isMultiplayerGame)
        {
            enabled = false;
            return;
        }
        _anim = GetComponent<PlayerController>()?.Player?.GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        // A scene without weapons leaves the arrays empty; only a partly set-up rack is worth a line.
        int needed = isTutorial ? 1 : Slots;
        bool any = _weaponsFloor.Length + _weaponsHand.Length + _letra.Length + _effect.Length > 0;
        if (any && SlotCount < needed)
        {
            TagLookup.Missing(gameObject.scene, nameof(WeaponManager),
                $"{SlotCount} complete weapon slots of the {needed} needed; only those are offered");
        }
    }

    public override void Update()
    {
        if (_time < 1f)
        {
            _time += 3f * Time.deltaTime;
        }
        if (isArmed)
        {
            _anim?.SetLayerWeight(AnimParams.ArmedLayer, ArmedWeight);
            if (VirtualInput.GetKeyDown(KeyCode.Q) || (_anim != null && _anim.GetBool(AnimParams.Carry)))
            {
                Drop();
            }
            return;
        }
        _anim?.SetLayerWeight(AnimParams.ArmedLayer, 0f);
        int offered = isTutorial ? Math.Min(1, SlotCount) : SlotCount;
        for (int k = 0; k < offered; k++)
        {
            Offer(k);
        }
    }

    private void Offer(int k)
    {
        var floor = _weaponsFloor[k];
        if (floor == null)
        {
            return;
        }
        if (Vector3.Distance(transform.position, floor.transform.position) < _distance && _time >= 1f)
        {
            _letra[k]?.SetActive(true);
            if (VirtualInput.GetKeyDown(KeyCode.E) && !isArmed)
            {
                isArmed = true;
                PlayEffect(_effect[k]);
                floor.SetActive(false);
                _letra[k]?.SetActive(false);
                _weaponsHand[k]?.SetActive(true);
                WeaponID = k + 1;
            }
        }
        else
        {
            _letra[k]?.SetActive(false);
        }
    }

    /// <summary>The effect object's particles, and its sound when it has one.</summary>
    private static void PlayEffect(GameObject? effect)
    {
        if (effect != null)
        {
            effect.GetComponent<ParticleEffect>()?.Play();
            effect.GetComponent<AudioSource>()?.Play();
        }
    }

    private void Drop()
    {
        isArmed = false;
        _time = 0f;
        int k = WeaponID - 1;
        if (k < 0 || k >= SlotCount)
        {
            return;
        }
        var floor = _weaponsFloor[k];
        if (floor != null)
        {
            floor.SetActive(true);
            if (_handDrop != null)
            {
                floor.transform.position = _handDrop.transform.position;
            }
        }
        _weaponsHand[k]?.SetActive(false);
    }
}
