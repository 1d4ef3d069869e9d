/*
 * Runs one desk, which has two separate jobs: seating a student and receiving the letter. Start
 * gathers the students and the tagged objects, and Update first tries SeatOne until the desk is
 * taken, then handles the player. Both jobs place things relative to the anchor, so a desk without
 * a child does nothing. Putting the letter down clears GameManager._letter, which Carta sets, and
 * raises GameManager.isLeavedLetter, which Quests waits for.
 */
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Game.Interaction;
using Homeroom.Game.Online;
using Homeroom.Game.Students;

namespace Homeroom.Game.School;

/// <summary>
/// A pupil's desk. It seats one student who comes to rest with its route point at the desk, and while the
/// player carries a letter and stands near, holding E fills the shared progress and leaves the letter here.
/// The first child is the anchor: the chair is just behind it, the letter lies on it, the marker hovers over it.
/// Off in online play.
/// </summary>
public sealed class DeskNPC : Behaviour
{
    public const float Reach = 1f;
    public const float ChairBehind = 0.15f;
    public const float FacingAhead = 0.2f;
    public const float MarkerHeight = 0.5f;

    public GameObject[] _studants = [];
    public Slider? _slider;
    public Transform? _player;
    public GameObject? _letterLeave;
    public GameObject? _letraE;
    /// <summary>
    /// Where the marker stood when Start ran; it goes back there when this desk no longer needs it.
    /// </summary>
    public Vector3 _inicialLetra;
    public bool isSit;
    public bool isLetter;
    public float _time;
    public float speed = 1f;

    /// <summary>
    /// This array and _anims run parallel to _studants, so the components are looked up once and
    /// not on each frame. Entries are null where a student lacks the component.
    /// </summary>
    private NPC?[] _npcs = [];
    private Animator?[] _anims = [];
    private Transform? _anchor;

    public override void Start()
    {
        if (isMultiplayer.isMultiplayerGame)
        {
            // Nothing turns a desk back on in an online school, so its lookups would be wasted on the join.
            enabled = false;
            return;
        }
        _studants = gameObject.scene.FindGameObjectsWithTag(Tags.Studant);
        _npcs = new NPC?[_studants.Length];
        _anims = new Animator?[_studants.Length];
        for (int i = 0; i < _studants.Length; i++)
        {
            _npcs[i] = _studants[i].GetComponent<NPC>();
            _anims[i] = _studants[i].GetComponentInChildren<Animator>(includeInactive: true);
        }
        _slider = TagLookup.Find(this, Tags.InteractSlider)?.GetComponent<Slider>();
        _player = TagLookup.Find(this, Tags.Player)?.transform;
        _letterLeave = TagLookup.Find(this, Tags.LetterLeave);
        _anchor = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (_letraE != null)
        {
            _inicialLetra = _letraE.transform.position;
        }
        _time = 0f;
        // Start overwrites speed, and the slider, player and letter fields above, so values set on
        // them earlier are lost. _letraE is not looked up and has to be set from outside.
        speed = 1f;
    }

    public override void Update()
    {
        _time = Math.Clamp(_time, 0f, 1f);
        if (_anchor == null)
        {
            return;
        }
        var a = _anchor.position;
        var desk = transform.position;
        if (!isSit)
        {
            SeatOne(desk, a);
        }
        if (_player == null || _letraE == null)
        {
            return;
        }
        var over = new Vector3(a.X, a.Y + MarkerHeight, a.Z);
        if (Vector3.Distance(_player.position, desk) < Reach && !isLetter && GameManager._letter)
        {
            _letraE.transform.position = over;
            if (VirtualInput.GetKey(KeyCode.E))
            {
                _time += speed * Time.deltaTime;
                SetSlider(_time);
                if (_time >= 1f)
                {
                    LeaveLetter();
                }
            }
            else if (_time >= 0f)
            {
                _time -= speed * Time.deltaTime;
                SetSlider(_time);
            }
        }
        else if (Vector3.DistanceSquared(_letraE.transform.position, over) < 1e-10f)
        {
            _letraE.transform.position = _inicialLetra;
        }
    }

    /// <summary>
    /// Seats the first student in array order who fits, and sets isSit so that Update stops
    /// searching.
    /// </summary>
    private void SeatOne(Vector3 desk, Vector3 a)
    {
        for (int i = 0; i < _studants.Length; i++)
        {
            var npc = _npcs[i];
            if (npc == null || npc.Agent is not { } agent)
            {
                continue;
            }
            var student = _studants[i].transform;
            // The student must be at the desk, and so must the current route point, which keeps
            // out those who only pass by. The index is checked before it is used on the route, and
            // any speed above zero means the student is still walking.
            if (Vector3.Distance(student.position, desk) >= Reach || npc._move < 0 || npc._move >= npc._movePosition.Length ||
                Vector3.Distance(npc._movePosition[npc._move].position, desk) >= Reach || agent.velocity.Length() > 0f ||
                npc.isReact || npc.isPlayerFollow || npc.isAway)
            {
                continue;
            }
            float y = student.position.Y;
            // The offsets follow the world's Z axis, not the desk's rotation. For an anchor at z =
            // 5 the student sits at 5.15 and looks at 4.8, towards -Z, with the height unchanged
            // so that the body doesn't tilt.
            var seat = new Vector3(a.X, y, a.Z + ChairBehind);
            student.position = seat;
            // The agent's goal is moved along with the student, so it has no reason to walk back
            // to the old route point.
            agent.destination = seat;
            student.LookAt(new Vector3(a.X, y, a.Z - FacingAhead));
            _anims[i]?.SetBool(AnimParams.Sit, true);
            isSit = true;
            return;
        }
    }

    private void LeaveLetter()
    {
        GameManager._letter = false;
        if (_letterLeave != null && _anchor != null)
        {
            _letterLeave.transform.position = _anchor.position;
        }
        // Closes this desk for further letters, since Update asks for !isLetter.
        isLetter = true;
        if (_letraE != null)
        {
            _letraE.transform.position = _inicialLetra;
        }
        GameManager.isLeavedLetter = true;
    }

    private void SetSlider(float value)
    {
        if (_slider != null)
        {
            _slider.value = value;
        }
    }
}
