/*
 * Runs a stage counter that only goes forward while the tutorial plays. Each Update turns the
 * guide towards the player, asks Holds whether the current stage's action is under way, and adds
 * Fill to the slider if so. A full slider is emptied, the counter rises, and UpdateTutorial shows
 * the next instruction. Stage 7 has no action to measure and waits for Skip, which saves the flag
 * that Awake reads on the next visit.
 */
using System.Numerics;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Tutorial;

/// <summary>
/// The tutorial's seven stages: move, crouch, take the knife, kill, carry, drop, and the way out. Each
/// stage fills the slider while the player does its action and shows the next instruction when full.
/// <see cref="Skip"/> marks the tutorial done and goes to the main menu; once done the scene gives way at once.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string MainMenuScene = "MainMenu";
    public const string CrouchText = "Use X to crouch";
    public const string KnifeText = "Take the butcher knife";
    public const string KillText = "Kill the npc using the butcher knife";
    public const string CarryText = "You can carry bodies, use square to carry the body.";
    public const string DropText = "To drop weapons and bodies use triangle";
    public const string EndText = "That's all, click the button on the left to exit the tutorial.";
    public const string ExitButtonText = "Exit Tutorial";
    public const float CarryTextSize = 28.4f;
    public const float DropTextSize = 36f;

    public GameObject? _player;
    public GameObject? _sakuraCons;
    public GameObject? _weapon;
    public Joystick? _joy;
    public Slider? _slider;
    public Label? _text;
    public Label? _textButton;
    /// <summary>
    /// Runs from 1 to 7; Update measures progress only for 1 to 6.
    /// </summary>
    public int _tutorialStage = 1;
    public float speed = 1f;

    private Animator? _anim;
    private WeaponManager? _weapons;

    public override void Awake()
    {
        if (SettingsStore.GetInt(SavedKeys.TutorialComplete, 0) == 1)
        {
            SceneManager.LoadScene(MainMenuScene);
        }
    }

    public override void Start()
    {
        _tutorialStage = 1;
        Time.timeScale = 1f;
        if (Application.isMobilePlatform)
        {
            Time.targetFrameRate = 60;
        }
        // Prefers the animator on the controller's Player object and falls back to a search under
        // _player. If neither is found, stages 2, 4, 5 and 6 cannot fill.
        _anim = _player?.GetComponent<PlayerController>()?.Player?.GetComponent<Animator>() ?? _player?.GetComponentInChildren<Animator>();
        _weapons = _player?.GetComponent<WeaponManager>();
    }

    public override void Update()
    {
        if (_sakuraCons != null && _player != null)
        {
            var at = _player.transform.position;
            // Uses the guide's own height for the target, so she turns without tilting up or down.
            _sakuraCons.transform.LookAt(new Vector3(at.X, _sakuraCons.transform.position.Y, at.Z));
        }
        if (_tutorialStage < 1 || _tutorialStage > 6 || _slider == null)
        {
            return;
        }
        if (Holds(_tutorialStage))
        {
            // Progress is kept when the action stops, so it may be done in several short goes.
            _slider.value += Fill(_tutorialStage);
        }
        if (_slider.value >= 1f)
        {
            // Emptied before the next stage so that its action starts from zero; any overshoot
            // past 1 is dropped.
            _slider.value = 0f;
            _tutorialStage++;
            UpdateTutorial();
        }
    }

    /// <summary>Marks the tutorial done and goes to the main menu; the tutorial's button calls it.</summary>
    public void Skip()
    {
        SettingsStore.SetInt(SavedKeys.TutorialComplete, 1);
        SceneManager.LoadScene(MainMenuScene);
    }

    /// <summary>
    /// Tells whether the stage's action is happening this frame. The last case, stage 6, is the
    /// reverse of stage 5: it holds once the Carry flag is off, so its slider stays still while the
    /// body is carried.
    /// </summary>
    private bool Holds(int stage) => stage switch
    {
        1 => StickOrKeys.Horizontal(_joy) != 0f || StickOrKeys.Vertical(_joy) != 0f,
        2 => _anim != null && _anim.GetBool(AnimParams.Crouch),
        3 => _weapons != null && _weapons.isArmed,
        4 => _anim != null && _anim.GetBool(AnimParams.Kill),
        5 => _anim != null && _anim.GetBool(AnimParams.Carry),
        _ => _anim != null && !_anim.GetBool(AnimParams.Carry),
    };

    /// <summary>
    /// Amount added per frame. From an empty slider, stages 1 and 2 take 1 / speed seconds, stages
    /// 3 to 5 take one second, and stage 6 takes two because it adds half as much.
    /// </summary>
    private float Fill(int stage) => stage switch
    {
        1 or 2 => speed * Time.deltaTime,
        6 => Time.deltaTime * 0.5f,
        _ => Time.deltaTime,
    };

    private void UpdateTutorial()
    {
        if (_text == null)
        {
            return;
        }
        switch (_tutorialStage)
        {
            case 2:
                _text.text = CrouchText;
                break;
            case 3:
                _text.text = KnifeText;
                // The knife is switched on as stage 3 begins, the stage that waits for the player
                // to be armed.
                _weapon?.SetActive(true);
                break;
            case 4:
                _text.text = KillText;
                break;
            case 5:
                _text.text = CarryText;
                _text.fontSize = CarryTextSize;
                break;
            case 6:
                _text.text = DropText;
                // Set explicitly because stage 5 changed the size for its longer text.
                _text.fontSize = DropTextSize;
                break;
            case 7:
                _text.text = EndText;
                if (_textButton != null)
                {
                    _textButton.text = ExitButtonText;
                }
                // Nothing is left to measure in stage 7, and Update no longer touches the slider.
                _slider?.gameObject.SetActive(false);
                break;
        }
    }
}
