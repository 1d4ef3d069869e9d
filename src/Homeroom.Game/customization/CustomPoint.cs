/*
 * Runs a changing booth from the key press to the exit. Start finds the local player, the camera
 * and the look markers; OnTriggerStay opens the booth through OpenCustom, and Exit closes it the
 * same way. The outfit buttons forward to the player's CharacterCustom, which does the showing and
 * saving. _time holds the seconds since the last exit, and the booth opens only once it reaches 1;
 * BoothPrompt reads it together with isCustom to decide whether to show its marker.
 */
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Physics;
using Homeroom.Game.Core;
using Homeroom.Game.Online;

namespace Homeroom.Game.Customization;

/// <summary>
/// A changing booth: the local player holding E inside its trigger volume stops walking, the orbit camera
/// makes way for a close-up from the character's "LookForward" marker onto its "CamLook" marker, the play
/// controls in <see cref="_disable"/> hide and the booth's buttons step the outfit. After
/// <see cref="Exit"/> the booth stays shut for a second.
/// </summary>
public sealed class CustomPoint : Behaviour
{
    /// <summary>The bedroom booth turns the player to this heading, so the close-up frames the wardrobe behind.</summary>
    public const float RoomHeading = -101f;

    public GameObject? _player;
    public GameObject? _lookForward;
    public GameObject? _freeLook;
    public Camera? _cam;
    public GameObject? _camLook;
    public GameObject? _buttons;
    public List<GameObject> _disable = [];
    public float _time;
    public bool isCustom;
    public bool isRoom;
    public Vector3 _camInicial;
    public List<GameObject> _players = [];
    public List<GameObject> _looks = [];
    public List<GameObject> _flooks = [];
    public List<GameObject> _clooks = [];

    public override void Start()
    {
        var scene = gameObject.scene;
        // Online several players can carry the same tags, so the object the local client owns is
        // picked from each list; if none is owned, the reference already in the field stays.
        if (isMultiplayer.isMultiplayerGame)
        {
            scene.FindGameObjectsWithTag(Tags.Player, _players);
            scene.FindGameObjectsWithTag(Tags.LookForward, _looks);
            scene.FindGameObjectsWithTag(Tags.FreeLook, _flooks);
            scene.FindGameObjectsWithTag(Tags.CamLook, _clooks);
            _player = Owned(_players) ?? _player;
            _lookForward = Owned(_looks) ?? _lookForward;
            _freeLook = Owned(_flooks) ?? _freeLook;
            _camLook = Owned(_clooks) ?? _camLook;
        }
        else
        {
            _player = scene.FindWithTag(Tags.Player);
            _lookForward = scene.FindWithTag(Tags.LookForward);
            _freeLook = scene.FindWithTag(Tags.FreeLook);
            _camLook = scene.FindWithTag(Tags.CamLook);
        }
        _cam = Camera.main;
        if (_cam != null)
        {
            // Taken once, at scene start; Exit puts the camera back here for a room booth.
            _camInicial = _cam.transform.position;
        }
        // Starts at the full wait, so the booth can be used at once.
        _time = 1f;
    }

    public override void Update()
    {
        if (_time < 1f)
        {
            _time += Time.deltaTime;
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        var go = other.gameObject;
        // The wait keeps an E still held while leaving from opening the booth again straight away.
        if (!go.CompareTag(Tags.Player) || GameManager.isRide || _time < 1f)
        {
            return;
        }
        if (!isMultiplayer.isMultiplayerGame)
        {
            Log.Info("Trigged");
        }
        else if (go.GetComponent<NetworkView>() is not { IsMine: true })
        {
            return;
        }
        // There is no test of isCustom, so holding E calls this repeatedly; each call sets the
        // same state again.
        if (VirtualInput.GetKey(KeyCode.E))
        {
            OpenCustom(true);
        }
    }

    public void ClothesNext() => Custom?.ClothesSkip();

    public void ClothesBack() => Custom?.ClothesBack();

    public void HairsNext() => Custom?.HairsSkip();

    public void HairsBack() => Custom?.HairsBack();

    public void MaskNext() => Custom?.MaskSkip();

    public void MaskBack() => Custom?.MaskBack();

    public void Exit()
    {
        OpenCustom(false);
        if (isRoom && _cam != null)
        {
            // Has to follow OpenCustom, which does not move the camera when closing. Other booths
            // leave the camera to the rig that was just switched back on.
            _cam.transform.position = _camInicial;
        }
        // Restarts the wait that Update counts up, so OnTriggerStay ignores E for the next second.
        _time = 0f;
    }

    /// <summary>
    /// Looked up at each press; without a player or its CharacterCustom the buttons do nothing.
    /// </summary>
    private CharacterCustom? Custom => _player?.GetComponent<CharacterCustom>();

    /// <summary>
    /// Opens the booth on true and closes it on false. Each reference is tested on its own, so a
    /// missing camera or marker skips only its own step.
    /// </summary>
    private void OpenCustom(bool CustomEnable)
    {
        var controller = _player?.GetComponent<PlayerController>();
        if (CustomEnable)
        {
            if (controller != null)
            {
                controller.enabled = false;
            }
            if (_cam != null && _lookForward != null)
            {
                _cam.transform.position = _lookForward.transform.position;
            }
            if (isRoom && _player != null)
            {
                _player.transform.rotation = Mathf.FromEuler(0f, RoomHeading, 0f);
            }
            if (_cam != null && _camLook != null)
            {
                // Comes after both the camera's move and the player's turn, since the aim depends
                // on where the camera and the marker end up.
                _cam.transform.LookAt(_camLook.transform.position);
            }
            // The disabled controller no longer drives these parameters, so they are cleared here
            // or the character would go on walking on the spot. Its PlayerAnimator is preferred,
            // with the Animator on its Player object as fallback.
            if ((controller?.PlayerAnimator ?? controller?.Player?.GetComponent<Animator>()) is { } anim)
            {
                anim.SetBool(AnimParams.Move, false);
                anim.SetBool(AnimParams.Run, false);
                anim.SetBool(AnimParams.Crouch, false);
            }
            if (controller != null)
            {
                // Keeps the controller's own state in step with the Crouch parameter cleared
                // above.
                controller.isCrouch = false;
            }
        }
        else if (controller != null)
        {
            controller.enabled = true;
        }
        for (int i = 0; i < _disable.Count; i++)
        {
            var item = _disable[i];
            // An item with both an Image and a Button has just those two switched, so its object
            // stays active and its other components keep running; anything else, such as the phone
            // layout, is deactivated whole.
            if (item.GetComponent<Image>() is { } image && item.GetComponent<Button>() is { } button)
            {
                image.enabled = !CustomEnable;
                button.enabled = !CustomEnable;
            }
            else
            {
                item.SetActive(!CustomEnable);
            }
        }
        _freeLook?.SetActive(!CustomEnable);
        _buttons?.SetActive(CustomEnable);
        isCustom = CustomEnable;
    }

    /// <summary>
    /// Returns the last candidate whose NetworkView belongs to the local client, or null when there
    /// is none, which lets Start keep its earlier reference.
    /// </summary>
    private static GameObject? Owned(List<GameObject> candidates)
    {
        GameObject? owned = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].GetComponent<NetworkView>() is { IsMine: true })
            {
                owned = candidates[i];
            }
        }
        return owned;
    }
}
