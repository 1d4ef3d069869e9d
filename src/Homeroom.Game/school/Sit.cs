/*
 * Lets the local player sit down on a seat and get up again with E. Start finds the player,
 * through Use, and the seat's children by their order; Update checks distance, pause and the
 * player's other activities before it passes a key press to SitSwitch. isSit is the one state the
 * rest follows: the marker, the object for a free seat and the direction of the next switch.
 */
using Homeroom.Engine.Input;
using Homeroom.Engine.Networking;
using Homeroom.Game.Core;
using Homeroom.Game.Online;

namespace Homeroom.Game.School;

/// <summary>
/// A seat. Within reach of a free seat, with nothing else occupying the player, its marker shows and E sits
/// the player down; E again stands up. Each change is followed by half a second in which E is ignored.
/// Children: 0 the point the seated player faces, 1 the marker, 2 an object shown only while the seat is free.
/// </summary>
public sealed class Sit : Behaviour
{
    public const float Reach = 1f;

    public GameObject? _player;
    public Animator? _anim;
    public bool isSit;
    /// <summary>
    /// Pause counter, ready at 1. SitSwitch sets it to 0 and Update adds 2 per second, so it takes
    /// half a second to fill.
    /// </summary>
    public float _time;
    public GameObject[] p = [];

    private PlayerController? _controller;
    private Transform? _facing;
    private WorldLabel? _marker;
    private GameObject? _free;

    public override void Start()
    {
        if (isMultiplayer.isMultiplayerGame)
        {
            p = gameObject.scene.FindGameObjectsWithTag(Tags.Player);
            foreach (var candidate in p)
            {
                // Several players carry the tag online; only the one whose view belongs to this
                // client may be moved by this seat.
                if (candidate.GetComponent<NetworkView>() is { IsMine: true })
                {
                    Use(candidate);
                }
            }
        }
        else
        {
            var player = gameObject.scene.FindWithTag(Tags.Player);
            if (player != null)
            {
                Use(player);
            }
        }
        // Starts full, so the seat can be used at once.
        _time = 1f;
        int children = transform.childCount;
        _facing = children > 0 ? transform.GetChild(0) : null;
        _marker = children > 1 ? transform.GetChild(1).gameObject.GetComponent<WorldLabel>() : null;
        _free = children > 2 ? transform.GetChild(2).gameObject : null;
    }

    public override void Update()
    {
        if (_time < 1f)
        {
            _time += 2f * Time.deltaTime;
        }
        // The object should be active exactly when the seat is free, so equal values mean it is
        // out of step. Testing first avoids a SetActive call on each frame.
        if (_free != null && _free.activeSelf == isSit)
        {
            _free.SetActive(!isSit);
        }
        if (_player == null)
        {
            return;
        }
        if (System.Numerics.Vector3.Distance(_player.transform.position, transform.position) < Reach && _time >= 1f &&
            !GameManager.isCarry && !GameManager.isKill && !GameManager.isRide && !GameManager.isTalk)
        {
            Mark(!isSit);
            // Reacts to the press and not to holding, so a held E doesn't stand the player up
            // again after the pause. A seated player is at the seat's own position and so stays
            // within reach.
            if (VirtualInput.GetKeyDown(KeyCode.E))
            {
                SitSwitch(isSit);
            }
        }
        else
        {
            Mark(false);
        }
    }

    /// <summary>
    /// isTrue is the state before the switch: true stands the player up, false sits them down.
    /// </summary>
    private void SitSwitch(bool isTrue)
    {
        _time = 0f;
        if (_player == null)
        {
            return;
        }
        if (isTrue)
        {
            // Standing up only returns control and ends the pose; the player isn't moved and
            // starts from the seat.
            SetController(true);
            _anim?.SetBool(AnimParams.Sit, false);
            isSit = false;
            return;
        }
        SetController(false);
        _player.transform.position = transform.position;
        if (_facing != null)
        {
            var at = _facing.position;
            // The target takes the seat's height, which the player now shares, so the look stays
            // level even if the child is higher or lower.
            _player.transform.LookAt(new System.Numerics.Vector3(at.X, transform.position.Y, at.Z));
        }
        _anim?.SetBool(AnimParams.Move, false);
        _anim?.SetBool(AnimParams.Run, false);
        _anim?.SetBool(AnimParams.Crouch, false);
        _anim?.SetBool(AnimParams.Sit, true);
        isSit = true;
    }

    private void Use(GameObject player)
    {
        _player = player;
        _controller = player.GetComponent<PlayerController>();
        // Prefers the animator on the controller's Player object and otherwise searches the
        // children, inactive ones included.
        _anim = _controller?.Player?.GetComponent<Animator>() ?? player.GetComponentInChildren<Animator>(includeInactive: true);
    }

    private void SetController(bool on)
    {
        if (_controller != null)
        {
            _controller.enabled = on;
        }
    }

    private void Mark(bool on)
    {
        if (_marker != null)
        {
            _marker.enabled = on;
        }
    }
}
