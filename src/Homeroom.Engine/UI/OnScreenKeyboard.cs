using System.Numerics;
using Homeroom.Engine.Input;

namespace Homeroom.Engine.UI;

/// <summary>
/// The phone layout's keyboard: shown along the bottom of the screen while a text field has the focus
/// and <see cref="Application.isMobilePlatform"/> is set; taps type into the focused field. It is drawn
/// over everything and takes the pointer before any element. Nothing shows on desktop.
/// </summary>
public static class OnScreenKeyboard
{
    /// <summary>Reference-pixel sizes: a row of keys, the gap around keys, the strip showing the field's text.</summary>
    internal const float KeyHeight = 50f;
    internal const float Gap = 6f;
    internal const float PreviewHeight = 50f;

    private const float MaxKeysWidth = 1100f;
    private const int Columns = 10;
    private const int Rows = 5;

    private static readonly Key[] AllKeys = BuildKeys();
    private static int _pressed = -1;
    private static float _nextRepeat;

    internal enum KeyKind
    {
        Character,
        Shift,
        Backspace,
        Enter,
    }

    /// <summary>True while the keyboard is on screen.</summary>
    public static bool visible => InputField.keyboardRequested;

    /// <summary>The next letter is typed upper case (cleared after one letter).</summary>
    public static bool shift { get; private set; }

    internal static IReadOnlyList<Key> Keys => AllKeys;

    /// <summary>The key held under the finger, or −1.</summary>
    internal static int PressedKey { get; private set; } = -1;

    /// <summary>The whole keyboard in screen pixels: full width, at the bottom, the text strip on top.</summary>
    public static UIRect Bounds
    {
        get
        {
            float s = UIElement.Scale;
            float height = (PreviewHeight + Rows * KeyHeight + (Rows + 2) * Gap) * s;
            return new UIRect(new Vector2(0f, Screen.height - height), new Vector2(Screen.width, height));
        }
    }

    /// <summary>The strip across the top of the keyboard that shows the focused field's text.</summary>
    internal static UIRect PreviewRect
    {
        get
        {
            float s = UIElement.Scale;
            var keys = KeysArea();
            var bounds = Bounds;
            return new UIRect(new Vector2(keys.Min.X, bounds.Min.Y + Gap * s), new Vector2(keys.Size.X, PreviewHeight * s));
        }
    }

    internal static UIRect KeyRect(int index)
    {
        var key = AllKeys[index];
        var area = KeysArea();
        float s = UIElement.Scale;
        float unit = area.Size.X / Columns;
        var min = area.Min + new Vector2(key.Column * unit + Gap * s / 2f, key.Row * (KeyHeight + Gap) * s);
        return new UIRect(min, new Vector2(key.Width * unit - Gap * s, KeyHeight * s));
    }

    internal static int KeyAt(Vector2 point)
    {
        for (int i = 0; i < AllKeys.Length; i++)
        {
            if (KeyRect(i).Contains(point))
            {
                return i;
            }
        }
        return -1;
    }

    internal static void Press(Vector2 pointer)
    {
        _pressed = KeyAt(pointer);
        PressedKey = _pressed;
        if (_pressed >= 0 && AllKeys[_pressed].Kind == KeyKind.Backspace)
        {
            // Backspace acts at once and repeats while held, like the hardware key.
            _nextRepeat = Time.unscaledTime + InputField.RepeatDelay;
            InputField.focused?.Edit(KeyCode.Backspace);
        }
    }

    internal static void Held(Vector2 pointer)
    {
        PressedKey = _pressed >= 0 && KeyRect(_pressed).Contains(pointer) ? _pressed : -1;
        if (PressedKey >= 0 && AllKeys[PressedKey].Kind == KeyKind.Backspace)
        {
            while (Time.unscaledTime >= _nextRepeat)
            {
                InputField.focused?.Edit(KeyCode.Backspace);
                _nextRepeat += InputField.RepeatInterval;
            }
        }
    }

    /// <summary>A key acts when the finger lifts over the key it went down on.</summary>
    internal static void Release(Vector2 pointer, bool cancelled)
    {
        int key = _pressed;
        _pressed = PressedKey = -1;
        if (cancelled || key < 0 || !KeyRect(key).Contains(pointer) || InputField.focused is not { } field)
        {
            return;
        }
        var pressed = AllKeys[key];
        switch (pressed.Kind)
        {
            case KeyKind.Character:
                bool upper = shift && char.IsLetter(pressed.Character);
                ReadOnlySpan<char> one = [upper ? char.ToUpperInvariant(pressed.Character) : pressed.Character];
                field.Type(one);
                if (char.IsLetter(pressed.Character))
                {
                    shift = false;
                }
                break;
            case KeyKind.Shift:
                shift = !shift;
                break;
            case KeyKind.Enter:
                field.Submit();
                break;
        }
    }

    internal static void Reset()
    {
        _pressed = PressedKey = -1;
        shift = false;
    }

    /// <summary>Where the keys sit: below the text strip, centred, no wider than a comfortable reach.</summary>
    private static UIRect KeysArea()
    {
        float s = UIElement.Scale;
        var bounds = Bounds;
        float width = MathF.Min(bounds.Size.X - 2f * Gap * s, MaxKeysWidth * s);
        float top = bounds.Min.Y + (PreviewHeight + 2f * Gap) * s;
        return new UIRect(new Vector2((bounds.Size.X - width) / 2f, top), new Vector2(width, Rows * (KeyHeight + Gap) * s));
    }

    private static Key[] BuildKeys()
    {
        var keys = new List<Key>();
        void Row(string chars, int row, float first)
        {
            for (int i = 0; i < chars.Length; i++)
            {
                keys.Add(Key.Of(chars[i], row, first + i, 1f));
            }
        }
        Row("1234567890", 0, 0f);
        Row("qwertyuiop", 1, 0f);
        Row("asdfghjkl", 2, 0.5f);
        keys.Add(new Key(KeyKind.Shift, '\0', "\u21E7", "Shift", "\u21E7", 3, 0f, 1.5f));
        Row("zxcvbnm", 3, 1.5f);
        keys.Add(new Key(KeyKind.Backspace, '\0', "\u232B", "Del", "\u232B", 3, 8.5f, 1.5f));
        keys.Add(Key.Of('-', 4, 0f, 1f));
        keys.Add(new Key(KeyKind.Character, ' ', "space", "space", "space", 4, 1f, 6f));
        keys.Add(Key.Of('.', 4, 7f, 1f));
        keys.Add(new Key(KeyKind.Enter, '\0', "\u21B5", "Enter", "\u21B5", 4, 8f, 2f));
        return [.. keys];
    }

    /// <summary>
    /// One key: what it does, its caption (and a worded one for fonts without the symbol, and the
    /// caption while shifted), and its place in rows and key-width columns.
    /// </summary>
    internal sealed record Key(KeyKind Kind, char Character, string Label, string PlainLabel, string ShiftedLabel,
        int Row, float Column, float Width)
    {
        public static Key Of(char c, int row, float column, float width)
        {
            string label = c.ToString();
            return new Key(KeyKind.Character, c, label, label, char.ToUpperInvariant(c).ToString(), row, column, width);
        }
    }
}
