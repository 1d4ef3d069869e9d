namespace Homeroom.Game.Frontend;

/// <summary>Shows the application's version in a label, as "v" and the version string.</summary>
public sealed class AppVersion : Behaviour
{
    public Label? _text;

    public override void Start()
    {
        if (_text != null)
        {
            _text.text = "v" + Application.version;
        }
    }
}
