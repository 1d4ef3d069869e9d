using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Frontend;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// The main menu: greets the player by name, puts time back to normal, leaves any online room, and
/// carries the handlers of the menu's buttons.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string Bedroom = "Quarto";
    public const string TutorialScene = "Tutorial";

    public Label? _textName;
    public GameObject? _creditsCut;
    public GameObject? _multiplayerMenu;

    private string? _greetedName;
    private bool _greeted;

    public override void Start()
    {
        Time.timeScale = 1f;
        if (Application.isMobilePlatform)
        {
            Time.targetFrameRate = 60;
        }
        Online.LeaveRoom(becomeInactive: true);
    }

    public override void Update() => NameHUD();

    public void NameHUD()
    {
        // PERF: the greeting is rebuilt only when the name changes, so an idle menu allocates nothing.
        if (_textName == null || (_greeted && ReferenceEquals(_greetedName, Name._PlayerName)))
        {
            return;
        }
        _greetedName = Name._PlayerName;
        _greeted = true;
        _textName.text = "Hi " + _greetedName + "!";
    }

    public void NewGame() => SceneManager.LoadScene(Bedroom);

    public void TutorialButton()
    {
        SettingsStore.SetInt(SavedKeys.TutorialComplete, 0);
        SceneManager.LoadScene(TutorialScene);
    }

    public void Credits(bool enable) => _creditsCut?.SetActive(enable);

    public void EnterMultiplayerMenu() => _multiplayerMenu?.SetActive(true);

    public void ExitMultiplayerMenu() => _multiplayerMenu?.SetActive(false);

    public void Twitter() => Application.OpenURL(StudioLinks.Twitter);

    public void Youtube() => Application.OpenURL(StudioLinks.Youtube);

    public void Discord() => Application.OpenURL(StudioLinks.Discord);

    public void QuitGame() => Application.Quit();
}
