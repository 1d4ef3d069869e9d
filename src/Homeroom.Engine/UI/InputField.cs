namespace Homeroom.Engine;

/// <summary>
/// A one-line text field. A click or tap focuses it; while focused it takes typed text and the editing
/// keys, and the game's keyboard input is held back. Enter submits. Control characters are never stored
/// and the text never exceeds <see cref="characterLimit"/>.
/// </summary>
public sealed class InputField : UIElement
{
    private string _text = "";

    public InputField() => blocksPointer = true;

    /// <summary>The text; setting it from code filters and cuts it like typing would.</summary>
    public string text
    {
        get => _text;
        set => _text = Clean(value);
    }

    /// <summary>At most this many characters; 0 means no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>When false the field cannot be focused or edited, and is drawn greyed.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Shown greyed while the field is empty.</summary>
    public string placeholder { get; set; } = "";

    public float fontSize { get; set; } = 24f;

    public bool isFocused { get; internal set; }

    /// <summary>Runs when Enter is pressed in the focused field, with its text.</summary>
    public Action<string>? onSubmit { get; set; }

    /// <summary>Runs when typing or editing changed the text.</summary>
    public Action<string>? onValueChanged { get; set; }

    /// <summary>Empties the field.</summary>
    public void Clear() => _text = "";

    private string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        var chars = new System.Text.StringBuilder(Math.Min(value.Length, characterLimit > 0 ? characterLimit : value.Length));
        foreach (char c in value)
        {
            if (characterLimit > 0 && chars.Length >= characterLimit)
            {
                break;
            }
            if (!char.IsControl(c))
            {
                chars.Append(c);
            }
        }
        return chars.ToString();
    }
}
