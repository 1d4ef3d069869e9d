/*
 * Offers missions one after the other and pays for them. OnTriggerStay opens the chat, nextMission
 * accepts through WaitAccept, and ExitChat gives the player back. From then on FixedUpdate
 * compares the mission with counters and flags set elsewhere, and calls Completed when it is done.
 * _mission is the index of the current or next mission and isMaking tells which of the two it is;
 * the timed steps run as routines.
 */
using System.Collections;
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Settings;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.School;

/// <summary>
/// The mission giver. Holding E inside its trigger volume opens a short chat that offers the next mission;
/// the accepted mission is checked at every fixed step and, once done, pays 20 money after a short camera
/// show of the player waving. "Mission" and "MakeMission" are saved every frame.
/// </summary>
public sealed class Quests : Behaviour
{
    public const string TextNone = "Current mission: none";
    public const string TextChat = "Current mission: Chat with 5 students";
    public const string TextLetter = "Current mission: Take a letter on the second floor and put it on some table";
    public const string LineHi = "Hi";
    public const string LineReady = "Ready for the next mission?";
    public const string LineAccepted = "See your current mission in the pause menu";
    public const int Reward = 20;
    public const int ChatsNeeded = 5;
    public const float GreetSeconds = 2.5f;
    public const float AskSeconds = 2f;
    public const float AcceptSeconds = 3f;
    public const float ShowSeconds = 2.5f;

    public bool isChatting;
    public bool isMaking;
    public int _mission;
    /// <summary>
    /// Missions 0 and 1 are the ones FixedUpdate knows. Once _mission reaches 2 the chat no longer
    /// opens, so a new mission needs a higher limit here and a branch there.
    /// </summary>
    public int _maxMission = 2;
    public GameObject? _chatMenu;
    public Label? _text;
    public Label? _missionText;
    public GameObject? _player;
    public GameObject? _background;
    public Vector3 _stuPos;
    public Camera? _cam;
    public Camera? _mainCamera;

    private PlayerController? _controller;
    private Animator? _playerAnim;

    public override void Awake()
    {
        // When Read reports false, the value it handed out is written back, so the store and the
        // field agree from the start.
        if (!SavedInt.Read(SavedKeys.Mission, 0, int.MaxValue, SavedKeys.MissionDefault, nameof(Quests), out _mission))
        {
            SettingsStore.SetInt(SavedKeys.Mission, _mission);
        }
        if (!SavedInt.Read(SavedKeys.MakeMission, 0, 1, SavedKeys.MakeMissionDefault, nameof(Quests), out int making))
        {
            SettingsStore.SetInt(SavedKeys.MakeMission, making);
        }
        isMaking = making == 1;
    }

    public override void Start()
    {
        _controller = _player?.GetComponent<PlayerController>();
        // The animator is taken from the controller's Player object, not from _player itself. It
        // stays null if any link is missing, and the poses are then skipped.
        _playerAnim = _controller?.Player?.GetComponent<Animator>();
        if (_player == null)
        {
            TagLookup.Missing(gameObject.scene, nameof(Quests), "no player set");
        }
    }

    public override void Update()
    {
        SettingsStore.SetInt(SavedKeys.Mission, _mission);
        SettingsStore.SetInt(SavedKeys.MakeMission, isMaking ? 1 : 0);
    }

    public override void FixedUpdate()
    {
        if (!isMaking)
        {
            Show(_missionText, TextNone);
            return;
        }
        if (_mission == 1)
        {
            Show(_missionText, TextLetter);
            // Set by DeskNPC when the letter is put on a desk.
            if (GameManager.isLeavedLetter)
            {
                Completed();
            }
        }
        else if (_mission == 0)
        {
            Show(_missionText, TextChat);
            if (Statics.TalkStudants >= ChatsNeeded)
            {
                Completed();
            }
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        // This runs again for as long as the player stays inside, so isChatting keeps a held E
        // from opening the chat twice. The chat is also refused while the player carries or rides
        // something, has a mission running, or has finished them all.
        if (other.gameObject.tag != Tags.Player || !VirtualInput.GetKey(KeyCode.E) || isChatting || GameManager.isCarry ||
            GameManager.isRide || isMaking || _mission >= _maxMission)
        {
            return;
        }
        playerEnable(false);
        TwoShot.In(gameObject.scene)?.Begin(transform);
        StartRoutine(WaitOpenChat());
        Show(_text, LineHi);
        if (_player != null)
        {
            var at = _player.transform.position;
            // Uses the player's own height for the target, so the player turns on the spot without
            // tilting up or down.
            _player.transform.LookAt(new Vector3(_stuPos.X, at.Y, _stuPos.Z));
        }
        isChatting = true;
    }

    /// <summary>The accept control: takes the offered mission and closes the chat a moment later.</summary>
    public void nextMission() => StartRoutine(WaitAccept());

    /// <summary>The leave control, and the end of accepting: gives the player back and hides the chat.</summary>
    public void ExitChat()
    {
        // Undoes what OnTriggerStay did: the controller, the two-shot and the chat objects.
        // Clearing isChatting comes last and lets the chat open again.
        playerEnable(true);
        TwoShot.In(gameObject.scene)?.End(transform);
        _chatMenu?.SetActive(false);
        _background?.SetActive(false);
        isChatting = false;
    }

    /// <summary>Completes the mission in progress: the next one is offered, the show plays, the reward is paid.</summary>
    public void Completed()
    {
        // Cleared first, so the next fixed step can't complete the same mission again and pay
        // twice. After mission 0 this leaves _mission at 1 with isMaking false, which is the state
        // in which the letter mission is offered.
        isMaking = false;
        _mission++;
        StartRoutine(ShowPlayer());
        // Paid at once, while the show is still running; Money notices the change in its own
        // Update and saves it.
        Money._money += Reward;
    }

    private void playerEnable(bool enable)
    {
        if (_controller != null)
        {
            _controller.enabled = enable;
        }
        // Both flags are cleared when switching on as well as off, so no walking pose is left over
        // from before.
        _playerAnim?.SetBool(AnimParams.Move, false);
        _playerAnim?.SetBool(AnimParams.Run, false);
    }

    private IEnumerator WaitOpenChat()
    {
        _chatMenu?.SetActive(true);
        _playerAnim?.SetBool(AnimParams.Hi, true);
        yield return Wait(GreetSeconds);
        _playerAnim?.SetBool(AnimParams.Hi, false);
        Show(_text, LineReady);
        yield return Wait(AskSeconds);
        // Appears 4.5 seconds after the greeting starts: 2.5 for the wave and 2 for the question.
        _background?.SetActive(true);
    }

    private IEnumerator WaitAccept()
    {
        Show(_text, LineAccepted);
        // The mission counts from this moment, while the chat stays open for another 3 seconds so
        // that the line can be read.
        isMaking = true;
        yield return Wait(AcceptSeconds);
        ExitChat();
    }

    private IEnumerator ShowPlayer()
    {
        _mainCamera?.gameObject.SetActive(false);
        _cam?.gameObject.SetActive(true);
        _playerAnim?.SetBool(AnimParams.Hi, true);
        // Clears only the walking flags, so the wave started just above goes on.
        playerEnable(false);
        yield return Wait(ShowSeconds);
        _mainCamera?.gameObject.SetActive(true);
        _cam?.gameObject.SetActive(false);
        _playerAnim?.SetBool(AnimParams.Hi, false);
        playerEnable(true);
    }

    private static void Show(Label? label, string line)
    {
        if (label != null)
        {
            label.text = line;
        }
    }
}
