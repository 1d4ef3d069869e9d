using System.Collections;
using Homeroom.Engine.Settings;

namespace Homeroom.Game.Frontend;

/// <summary>
/// The player's name: loaded from the settings (or "Sakura"), kept in <see cref="_PlayerName"/> for the
/// whole run, typed anew in the name panel and confirmed with a short "Ok!".
/// </summary>
public sealed class Name : Behaviour
{
    public const string Confirmed = "Ok!";

    public GameObject? _inputOBJ;
    public InputField? _input;
    public Button? _inputEnter;

    /// <summary>The player's name; null until a name entry has started.</summary>
    public static string? _PlayerName;

    public string? _nameCheck;

    public override void Start()
    {
        if (!SettingsStore.HasKey(SavedKeys.Name))
        {
            _PlayerName = SavedKeys.NameDefault;
            SettingsStore.SetString(SavedKeys.Name, _PlayerName);
        }
        else
        {
            _PlayerName = SettingsStore.GetString(SavedKeys.Name);
        }
    }

    public override void Update()
    {
        _nameCheck = _PlayerName;
        // The store writes the file only when the value differs, so this costs nothing while it is unchanged.
        SettingsStore.SetString(SavedKeys.Name, _PlayerName ?? SavedKeys.NameDefault);
    }

    public void OpenInput() => _inputOBJ?.SetActive(true);

    public void EnterName()
    {
        if (_input == null || !_input.interactable)
        {
            return;
        }
        string typed = _input.text;
        _PlayerName = typed is "" or " " ? SavedKeys.NameDefault : typed;
        _input.interactable = false;
        if (_inputEnter != null)
        {
            _inputEnter.interactable = false;
        }
        StartRoutine(WaitName());
    }

    private IEnumerator WaitName()
    {
        yield return Wait(0.5f);
        if (_input != null)
        {
            _input.text = Confirmed;
        }
        yield return Wait(2f);
        if (_input != null)
        {
            _input.interactable = true;
            _input.Clear();
        }
        if (_inputEnter != null)
        {
            _inputEnter.interactable = true;
        }
        _inputOBJ?.SetActive(false);
    }
}
