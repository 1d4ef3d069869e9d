using System.Numerics;
using System.Text;
using Homeroom.Engine.Input;

namespace Homeroom.Engine.UI;

using Input = Homeroom.Engine.Input.Input;

/// <summary>
/// A one-line text field. A click or tap focuses it; while focused it takes typed text and the editing
/// keys, and the game's keyboard input is held back. Enter submits. Control characters are never stored
/// and the text never exceeds <see cref="characterLimit"/>. One field at most has the focus
/// (<see cref="focused"/>); a press anywhere else takes it away, and so does Escape.
/// </summary>
public sealed class InputField : UIElement
{
    /// <summary>Held editing keys repeat after this long, then at <see cref="RepeatInterval"/> (real seconds).</summary>
    internal const float RepeatDelay = 0.45f;

    internal const float RepeatInterval = 0.04f;

    private const float BlinkPeriod = 1.0f;

    private static readonly KeyCode[] EditKeys =
        [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End];

    private static readonly StringBuilder Scratch = new();

    private string _text = "";
    private int _limit;
    private int _caret;
    private bool _interactable = true;
    private KeyCode _repeatKey;
    private float _nextRepeat;
    private float _caretMoved;

    public InputField() => blocksPointer = true;

    /// <summary>The field that has the keyboard, or null.</summary>
    public static InputField? focused { get; private set; }

    /// <summary>True while the phone layout should show its on-screen keyboard for the focused field.</summary>
    public static bool keyboardRequested => focused != null && Application.isMobilePlatform;

    /// <summary>The text; setting it from code filters and cuts it like typing would, puts the caret at its end, and calls nothing.</summary>
    public string text
    {
        get => _text;
        set
        {
            _text = Clean(value);
            _caret = _text.Length;
        }
    }

    /// <summary>At most this many characters; 0 means no limit. Lowering it cuts the text.</summary>
    public int characterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit)
            {
                _text = _text[.._limit];
                _caret = Math.Min(_caret, _limit);
            }
        }
    }

    /// <summary>When false the field cannot be focused or edited, and is drawn greyed; turning it off takes the focus away.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value && focused == this)
            {
                DeactivateInputField();
            }
        }
    }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string placeholder { get; set; } = "";

    public float fontSize { get; set; } = 24f;

    public bool isFocused => focused == this;

    /// <summary>Where the caret stands: the number of characters before it.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _caretMoved = Time.unscaledTime;
        }
    }

    /// <summary>Whether the blinking caret is lit this frame (it stays lit for a moment after each edit).</summary>
    public bool caretVisible => isFocused && (Time.unscaledTime - _caretMoved) % BlinkPeriod < BlinkPeriod / 2f;

    /// <summary>Runs when Enter is pressed in the focused field, with its text. The field has already lost the focus.</summary>
    public Action<string>? onSubmit { get; set; }

    /// <summary>Runs when typing or editing changed the text.</summary>
    public Action<string>? onValueChanged { get; set; }

    /// <summary>Empties the field.</summary>
    public void Clear()
    {
        _text = "";
        _caret = 0;
    }

    /// <summary>Gives this field the keyboard (taking it from any other), with the caret at the end; refused while not interactable or inactive.</summary>
    public void ActivateInputField()
    {
        if (!_interactable || IsDestroyed || !isActiveAndEnabled || focused == this)
        {
            return;
        }
        focused?.DeactivateInputField();
        focused = this;
        caretPosition = _text.Length;
        _repeatKey = KeyCode.None;
        Input.SetKeyboardCaptured(true);
    }

    /// <summary>Gives the keyboard back to the game if this field has it.</summary>
    public void DeactivateInputField()
    {
        if (focused != this)
        {
            return;
        }
        focused = null;
        IsPressed = false;
        Input.SetKeyboardCaptured(false);
    }

    internal override bool TakesPointer => blocksPointer && _interactable;

    internal override bool PointerDown(Vector2 pointer)
    {
        ActivateInputField();
        return true;
    }

    internal override void PointerUp(Vector2 pointer, bool cancelled) => IsPressed = false;

    /// <summary>Runs the focused field's keys for this frame, after the pointer; drops the focus of a field that went away.</summary>
    internal static void ProcessFocused()
    {
        var field = focused;
        if (field == null)
        {
            return;
        }
        if (field.IsDestroyed || !field.isActiveAndEnabled || !field._interactable)
        {
            field.DeactivateInputField();
            return;
        }
        field.ProcessKeys();
    }

    internal static void ResetFocus() => focused = null;

    /// <summary>Inserts characters at the caret as typing does (control characters dropped, the limit kept).</summary>
    internal void Type(ReadOnlySpan<char> chars)
    {
        int room = _limit > 0 ? _limit - _text.Length : int.MaxValue;
        Scratch.Clear();
        Scratch.Append(_text, 0, _caret);
        int added = 0;
        foreach (char c in chars)
        {
            if (added >= room)
            {
                break;
            }
            if (!char.IsControl(c))
            {
                Scratch.Append(c);
                added++;
            }
        }
        if (added == 0)
        {
            return;
        }
        Scratch.Append(_text, _caret, _text.Length - _caret);
        _text = Scratch.ToString();
        caretPosition = _caret + added;
        Changed();
    }

    /// <summary>One editing key: Backspace, Delete, the arrows, Home, End.</summary>
    internal void Edit(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace when _caret > 0:
                _text = _text.Remove(_caret - 1, 1);
                caretPosition = _caret - 1;
                Changed();
                break;
            case KeyCode.Delete when _caret < _text.Length:
                _text = _text.Remove(_caret, 1);
                caretPosition = _caret;
                Changed();
                break;
            case KeyCode.LeftArrow:
                caretPosition = _caret - 1;
                break;
            case KeyCode.RightArrow:
                caretPosition = _caret + 1;
                break;
            case KeyCode.Home:
                caretPosition = 0;
                break;
            case KeyCode.End:
                caretPosition = _text.Length;
                break;
        }
    }

    /// <summary>Enter: the field lets go of the keyboard, then <see cref="onSubmit"/> runs (it may focus the field again).</summary>
    internal void Submit()
    {
        string submitted = _text;
        DeactivateInputField();
        Notify(onSubmit, submitted);
    }

    private void ProcessKeys()
    {
        if (Input.GetRawKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.TypedChars;
        if (typed.Length > 0)
        {
            Type(typed);
        }
        if (Input.GetRawKeyDown(KeyCode.Return))
        {
            Submit();
            return;
        }
        RepeatEditKeys();
    }

    private void RepeatEditKeys()
    {
        foreach (var key in EditKeys)
        {
            if (Input.GetRawKeyDown(key))
            {
                _repeatKey = key;
                _nextRepeat = Time.unscaledTime + RepeatDelay;
                Edit(key);
                return;
            }
        }
        if (_repeatKey == KeyCode.None)
        {
            return;
        }
        if (!Input.GetRawKey(_repeatKey))
        {
            _repeatKey = KeyCode.None;
            return;
        }
        // Frame time is capped, so this catches up a handful of repeats at most.
        while (Time.unscaledTime >= _nextRepeat)
        {
            Edit(_repeatKey);
            _nextRepeat += RepeatInterval;
        }
    }

    private void Changed()
    {
        Notify(onValueChanged, _text);
    }

    private string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        var chars = new StringBuilder(Math.Min(value.Length, _limit > 0 ? _limit : value.Length));
        foreach (char c in value)
        {
            if (_limit > 0 && chars.Length >= _limit)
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
