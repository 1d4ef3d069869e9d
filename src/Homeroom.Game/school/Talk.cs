/*
 * Runs one student's conversation: open, one spoken line, a timed reply, close. OpenTalk sets
 * isTalking and disables the player's controller; Update then polls the keys and hands the chosen
 * line to Say, which sets _time and starts Speak. While _time is set Update reads no keys, and
 * Speak's last steps close the conversation and clear it. LateUpdate looks after the prompt marker
 * independently of this.
 */
using System.Collections;
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Core;
using Homeroom.Game.Frontend;
using Homeroom.Game.Interaction;
using Homeroom.Game.Students;

namespace Homeroom.Game.School;

/// <summary>
/// A student's side of a conversation, and the student's prompt marker. Once open, after one second
/// the player says one line by held key (C, F, E, Space, Q); the gestures, the answer and the close
/// follow on a timed routine.
/// </summary>
public sealed class Talk : Behaviour
{
    public const float MarkerReach = 1.5f;

    public const string LineHi = "Hi!";
    public const string LineCompliment = "You look beautiful today!";
    public const string LineFollow = "Follow Me";
    /// <summary>
    /// A single space leaves the bar looking blank, yet still differs from the other lines, which
    /// Say needs to tell them apart.
    /// </summary>
    public const string LineStop = " ";
    public const string LineOk = "Ok";
    public const string LineBye = "Bye";

    public GameObject? _player;

    /// <summary>The shared talk HUD, tagged "TalkHUD".</summary>
    public GameObject? _hudTalk;

    /// <summary>The shared talk bar with its label, tagged "TalkBar".</summary>
    public GameObject? _text;

    /// <summary>This student's prompt marker: its renderer is switched, the object stays active.</summary>
    public GameObject? _letraE;

    public bool isTalking;
    /// <summary>
    /// Set once the greeting is said and not cleared in this class, so C works once per student;
    /// _com does the same for F.
    /// </summary>
    public bool _hi;
    public bool _com;
    /// <summary>
    /// True from Say until the end of Speak; it keeps a key that is still held from starting
    /// another routine on the next frame.
    /// </summary>
    public bool _time;
    public bool _followPlayer;
    /// <summary>
    /// Seconds counted up to 1 before keys are read. Start sets it to 1, so the count runs only
    /// after something lowers it.
    /// </summary>
    public float _timeWait;
    private int speak;

    private Label? _bar;
    private WorldLabel? _marker;
    private Animator? _anim;
    private Animator? _playerAnim;
    private PlayerController? _playerController;
    private NPC? _npc;

    public override void Awake()
    {
        _hudTalk = TagLookup.Find(this, Tags.TalkHUD);
        _text = TagLookup.Find(this, Tags.TalkBar);
        _bar = _text?.GetComponent<Label>();
        if (_text != null && _bar == null)
        {
            TagLookup.Missing(gameObject.scene, nameof(Talk), $"the object tagged '{Tags.TalkBar}' has no text label");
        }
    }

    public override void Start()
    {
        _player = TagLookup.Find(this, Tags.Player);
        _hudTalk?.SetActive(false);
        _timeWait = 1f;
        _letraE?.SetActive(true);
        _marker = _letraE?.GetComponent<WorldLabel>();
        _anim = gameObject.GetComponentInChildren<Animator>(includeInactive: true);
        _playerController = _player?.GetComponent<PlayerController>();
        _playerAnim = _playerController?.Player?.GetComponent<Animator>();
        _npc = GetComponent<NPC>();
    }

    public override void Update()
    {
        if (_timeWait < 1f)
        {
            _timeWait += Time.deltaTime;
        }
        if (!isTalking || _time || _timeWait < 1f)
        {
            return;
        }
        FacePlayer();
        if (VirtualInput.GetKey(KeyCode.C) && !_hi)
        {
            Say(LineHi);
            _hi = true;
        }
        if (VirtualInput.GetKey(KeyCode.F) && !_com)
        {
            Say(LineCompliment);
            _com = true;
        }
        if (VirtualInput.GetKey(KeyCode.E))
        {
            // The line is picked before the flag flips: false gives LineFollow and then becomes
            // true, so the next E gives LineStop.
            Say(_followPlayer ? LineStop : LineFollow);
            _followPlayer = !_followPlayer;
        }
        if (VirtualInput.GetKey(KeyCode.Space) && GameManager._letter)
        {
            Say(LineOk);
        }
        if (VirtualInput.GetKey(KeyCode.Q))
        {
            Say(LineBye);
        }
    }

    public override void LateUpdate()
    {
        if (GameManager.isArmed)
        {
            LetraDe();
            return;
        }
        if (_player == null || _letraE == null)
        {
            return;
        }
        // The full 3D distance, so a difference in height counts too; at exactly MarkerReach
        // neither branch runs.
        float d = Vector3.Distance(transform.position, _player.transform.position);
        if (d > MarkerReach && _letraE.activeInHierarchy)
        {
            LetraDe();
        }
        else if (d < MarkerReach && !_letraE.activeInHierarchy)
        {
            LetraAc();
        }
    }

    /// <summary>Opens (true) or closes (false) the conversation with this student.</summary>
    public void OpenTalk(bool TalkBool)
    {
        FacePlayer();
        if (_playerController != null)
        {
            _playerController.enabled = !TalkBool;
        }
        if (_playerAnim != null)
        {
            // Clears the movement flags so that a player stopped in mid-run does not go on running
            // on the spot during the talk.
            _playerAnim.SetBool(AnimParams.Move, false);
            _playerAnim.SetBool(AnimParams.Run, false);
            _playerAnim.SetBool(AnimParams.Crouch, false);
        }
        _hudTalk?.SetActive(TalkBool);
        isTalking = TalkBool;
        if (TwoShot.In(gameObject.scene) is { } shot)
        {
            if (TalkBool)
            {
                shot.Begin(transform);
            }
            else
            {
                shot.End(transform);
            }
        }
    }

    /// <summary>Shows the prompt marker.</summary>
    public void LetraAc()
    {
        if (_marker != null)
        {
            _marker.enabled = true;
        }
    }

    /// <summary>Hides the prompt marker.</summary>
    public void LetraDe()
    {
        if (_marker != null)
        {
            _marker.enabled = false;
        }
    }

    private void Say(string fala)
    {
        _time = true;
        SetBar(fala);
        // Picks the case Speak will run. 5 and 2 have no case of their own there and take the
        // default, a plain one-second wait; any other text would keep the previous number.
        speak = fala switch
        {
            LineHi => 0,
            LineCompliment => 1,
            LineFollow => 3,
            LineStop => 4,
            LineOk => 5,
            LineBye => 2,
            _ => speak,
        };
        StartRoutine(Speak(speak));
    }

    /// <summary>
    /// Plays the reply, then closes the conversation. Adding up the waits, a greeting lasts 2 + 2 +
    /// 1 = 5 seconds and a compliment 7 + 4 + 1 = 12.
    /// </summary>
    private IEnumerator Speak(int spe)
    {
        switch (spe)
        {
            case 0:
                // Exchange is lazy: its body advances only when this loop asks for the next step,
                // and each Wait has to be yielded again from here to reach the routine's runner.
                foreach (var step in Exchange(AnimParams.Hi, 2f, "Hi " + Name._PlayerName, 2f))
                {
                    yield return step;
                }
                yield return Wait(1f);
                break;
            case 1:
                foreach (var step in Exchange(AnimParams.Compliment, 7f, "Thanks", 4f))
                {
                    yield return step;
                }
                yield return Wait(1f);
                break;
            case 3:
                foreach (var step in Exchange(AnimParams.Hi, 2f, "Ok", 2f))
                {
                    yield return step;
                }
                // Following starts only after the student's answer, 4 seconds in, while case 4
                // ends it at once without an exchange.
                _npc?.Follow(true);
                yield return Wait(1f);
                break;
            case 4:
                _npc?.Follow(false);
                yield return Wait(1f);
                break;
            default:
                yield return Wait(1f);
                break;
        }
        SetBar("");
        OpenTalk(false);
        _time = false;
        GameManager.isTalk = false;
        // Goes up after every finished line, so a goodbye or a stop counts as well.
        Statics.TalkStudants++;
    }

    /// <summary>The player makes a gesture, the student answers with a line and the same gesture.</summary>
    private IEnumerable<Wait> Exchange(string gesture, float playerSeconds, string answer, float studentSeconds)
    {
        _playerAnim?.SetBool(gesture, true);
        yield return Wait(playerSeconds);
        _playerAnim?.SetBool(gesture, false);
        SetBar(answer);
        _anim?.SetBool(gesture, true);
        yield return Wait(studentSeconds);
        _anim?.SetBool(gesture, false);
    }

    private void SetBar(string line)
    {
        if (_bar != null)
        {
            _bar.text = line;
        }
    }

    private void FacePlayer()
    {
        if (_player == null)
        {
            return;
        }
        var direction = _player.transform.position - transform.position;
        // Dropping the height keeps the student upright: an offset of (3, 2, 4) becomes (3, 0, 4)
        // and only the yaw changes. With almost no offset left there is no direction to face, and
        // the old rotation stays.
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-8f)
        {
            transform.rotation = Mathf.FromEuler(0f, Mathf.Yaw(direction), 0f);
        }
    }
}
