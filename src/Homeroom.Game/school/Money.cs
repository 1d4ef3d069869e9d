using Homeroom.Engine.Settings;

namespace Homeroom.Game.School;

/// <summary>
/// The player's money, one amount for the whole run, shown with a yen sign. It is loaded from "Money" and
/// saved back whenever it changes, so earnings survive scene loads and restarts.
/// </summary>
public sealed class Money : Behaviour
{
    public const string Suffix = " ¥";

    public static int _money;

    public Label? _text;

    private int _shown = int.MinValue;
    private int _saved = int.MinValue;

    public override void Start()
    {
        if (!SavedInt.Read(SavedKeys.Money, 0, int.MaxValue, SavedKeys.MoneyDefault, nameof(Money), out _money) ||
            SettingsStore.GetInt(SavedKeys.Money, -1) != _money)
        {
            SettingsStore.SetInt(SavedKeys.Money, _money);
        }
        _saved = _money;
    }

    public override void Update()
    {
        if (_money != _saved)
        {
            SettingsStore.SetInt(SavedKeys.Money, _money);
            _saved = _money;
        }
        // PERF: the label is rebuilt only when the amount changes.
        if (_money != _shown && _text != null)
        {
            _text.text = _money + Suffix;
            _shown = _money;
        }
    }
}
