using Homeroom.Engine.Cameras;
using Homeroom.Engine.Input;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Game.Online;
using Homeroom.Game.School;

namespace Homeroom.Game.Settings;

/// <summary>
/// The in-game pause panel: Escape (or Start on a controller, or the on-screen button) opens and closes it,
/// the game runs at 0.05 behind it, the speed button chooses normal or double speed for after it closes,
/// the toggles invert the camera's look axes, and Menu leads back to the main menu. On desktop the cursor is
/// free while the panel is open and captured again when it closes.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const float PausedTimeScale = 0.05f;
    public const string NormalSpeedCaption = "Speed: normal";
    public const string DoubleSpeedCaption = "Speed: double";

    public GameObject? _pauseMenu;
    public OrbitCamera? _freeLook;
    public Toggle? _yToggle;
    public Toggle? _xToggle;
    public bool isPaused;
    public bool isTwoTime;
    public bool InvertY;
    public bool InvertX;
    public float TimeReturn = 1f;
    public List<GameObject> _look = [];

    /// <summary>The current mission's line; the mission giver writes it, and it reads "Current mission: none" until then.</summary>
    public Label? _missionText;

    /// <summary>The speed button's caption, showing the speed chosen for after the panel closes.</summary>
    public Label? _speedText;

    /// <summary>The settings panel opened from here; closed with the pause panel.</summary>
    public ConfigMenu? _config;

    private bool _cursorWasLocked = true;

    public override void Start()
    {
        isTwoTime = false;
        InvertY = ReadInvert(SavedKeys.InvertY, SavedKeys.InvertYDefault);
        InvertX = ReadInvert(SavedKeys.InvertX, SavedKeys.InvertXDefault);
        _yToggle?.SetIsOnWithoutNotify(InvertY);
        _xToggle?.SetIsOnWithoutNotify(InvertX);
        if (_freeLook == null && gameObject.scene.FindWithTag(Tags.FreeLook) is { } look)
        {
            _freeLook = look.GetComponent<OrbitCamera>();
        }
        ApplyInvert();
        ShowMissionHere();
        if (_speedText != null)
        {
            _speedText.text = NormalSpeedCaption;
        }
        _pauseMenu?.SetActive(false);
        if (!Application.isMobilePlatform)
        {
            Cursor.locked = true;
        }
    }

    /// <summary>The mission giver writes the current mission into this panel; the HUD's copy of it goes.</summary>
    private void ShowMissionHere()
    {
        if (_missionText == null)
        {
            return;
        }
        var objects = gameObject.scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Quests>() is { } quests)
            {
                if (quests._missionText is { } hud && hud != _missionText)
                {
                    _missionText.text = hud.text;
                    hud.gameObject.SetActive(false);
                }
                quests._missionText = _missionText;
                return;
            }
        }
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || (Gamepad.GetButtonDown(GamepadButton.Start) && !Input.keyboardCaptured))
        {
            Pause(!isPaused);
        }
        if (isMultiplayer.isMultiplayerGame)
        {
            gameObject.scene.FindGameObjectsWithTag(Tags.FreeLook, _look);
            for (int i = 0; i < _look.Count; i++)
            {
                if (_look[i].GetComponent<NetworkView>() is { IsMine: true } && _look[i].GetComponent<OrbitCamera>() is { } owned)
                {
                    _freeLook = owned;
                    ApplyInvert();
                }
            }
        }
    }

    public void Pause(bool Pause)
    {
        if (Pause)
        {
            TimeReturn = GameManager._timeScale;
            GameManager._timeScale = PausedTimeScale;
            _pauseMenu?.SetActive(true);
            isPaused = true;
            _cursorWasLocked = Cursor.locked;
            Cursor.locked = false;
        }
        else
        {
            GameManager._timeScale = TimeReturn;
            _config?.OpenConfig(false);
            _pauseMenu?.SetActive(false);
            isPaused = false;
            Cursor.locked = _cursorWasLocked;
        }
    }

    public void Menu() => SceneManager.LoadScene(Scenes.MainMenuScene.Name);

    public void Time()
    {
        TimeReturn = isTwoTime ? 1f : 2f;
        isTwoTime = !isTwoTime;
        if (_speedText != null)
        {
            _speedText.text = isTwoTime ? DoubleSpeedCaption : NormalSpeedCaption;
        }
    }

    public void Yaxis()
    {
        InvertY = !InvertY;
        ApplyInvert();
        SettingsStore.SetInt(SavedKeys.InvertY, InvertY ? 1 : 0);
    }

    public void Xaxis()
    {
        InvertX = !InvertX;
        ApplyInvert();
        SettingsStore.SetInt(SavedKeys.InvertX, InvertX ? 1 : 0);
    }

    private void ApplyInvert()
    {
        if (_freeLook != null)
        {
            _freeLook.YAxis.Invert = InvertY;
            _freeLook.XAxis.Invert = InvertX;
        }
    }

    private static bool ReadInvert(string key, int defaultValue)
    {
        if (!SettingsStore.HasKey(key))
        {
            SettingsStore.SetInt(key, defaultValue);
            return defaultValue != 0;
        }
        return SettingsStore.GetInt(key, defaultValue) != 0;
    }
}
