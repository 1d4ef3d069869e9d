using System.Numerics;

namespace Homeroom.Engine.Input;

/// <summary>
/// Keyboard, pointer and raw axes, polled once at the start of each frame. Held is true every frame
/// a key is down, pressed only in the frame it went down, released only in the frame it came up.
/// While a text field has the keyboard (<see cref="keyboardCaptured"/>) the keyboard keys read as up
/// for the game; mouse buttons and the pointer are unaffected.
/// </summary>
public static class Input
{
    private static readonly List<IInputSource> Sources = [];
    private static InputFrame _current = new();
    private static InputFrame _previous = new();

    // Keys still held when a text field let go of the keyboard (the Enter that submitted, the Escape that
    // left it) stay hidden from the game until they come up, so they do not act twice.
    private static bool[] _hidden = new bool[(int)KeyCode.Count];

    public static Vector2 mousePosition => _current.MousePosition;

    public static Vector2 mouseDelta => _current.MouseDelta;

    public static float mouseWheel => _current.MouseWheel;

    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> typed => _current.Typed;

    /// <summary>True while a focused text field takes the keyboard; game keys read as up meanwhile.</summary>
    public static bool keyboardCaptured { get; private set; }

    public static bool GetKey(KeyCode key) => !HiddenFromGame(key) && GetRawKey(key);

    public static bool GetKeyDown(KeyCode key) => !HiddenFromGame(key) && GetRawKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => !HiddenFromGame(key) && !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>
    /// Unsmoothed axes: "Horizontal" (A/D, arrows), "Vertical" (W/S, arrows) give −1, 0 or 1 for keys,
    /// fractions for a controller's left stick; "Mouse X"/"Mouse Y" give the pointer movement in tenths of a pixel.
    /// </summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Math.Clamp(KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow) + Gamepad.leftStick.X, -1f, 1f),
        "Vertical" => Math.Clamp(KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow) + Gamepad.leftStick.Y, -1f, 1f),
        "Mouse X" => _current.MouseDelta.X * 0.1f,
        "Mouse Y" => -_current.MouseDelta.Y * 0.1f,
        _ => 0f,
    };

    public static void AddSource(IInputSource source)
    {
        if (!Sources.Contains(source))
        {
            Sources.Add(source);
        }
    }

    public static void RemoveSource(IInputSource source) => Sources.Remove(source);

    /// <summary>Polls every source; called by the loop at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _current.MousePosition = _previous.MousePosition;
        foreach (var source in Sources)
        {
            source.Poll(_current);
        }
        for (int i = 0; i < _hidden.Length; i++)
        {
            // Lifted only a frame after the key came up, so its release is not seen either.
            _hidden[i] &= _current.Keys[i] || _previous.Keys[i];
        }
    }

    internal static InputFrame Current => _current;

    internal static InputFrame Previous => _previous;

    /// <summary>The key as the device reports it, captured or not (text fields read their keys here).</summary>
    internal static bool GetRawKey(KeyCode key) => _current.Keys[(int)key];

    internal static bool GetRawKeyDown(KeyCode key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];

    /// <summary>The characters typed this frame, for the focused text field.</summary>
    internal static ReadOnlySpan<char> TypedChars => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_current.Typed);

    /// <summary>A text field takes or gives back the keyboard.</summary>
    internal static void SetKeyboardCaptured(bool captured)
    {
        if (keyboardCaptured && !captured)
        {
            for (int i = 0; i < _hidden.Length; i++)
            {
                _hidden[i] |= IsKeyboardKey((KeyCode)i) && (_current.Keys[i] || _previous.Keys[i]);
            }
        }
        keyboardCaptured = captured;
    }

    internal static void Reset()
    {
        Sources.Clear();
        _current = new InputFrame();
        _previous = new InputFrame();
        _hidden = new bool[(int)KeyCode.Count];
        keyboardCaptured = false;
    }

    private static bool IsKeyboardKey(KeyCode key) => key is > KeyCode.None and < KeyCode.Mouse0;

    private static bool HiddenFromGame(KeyCode key) => IsKeyboardKey(key) && (keyboardCaptured || _hidden[(int)key]);

    private static float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float value = 0f;
        if (GetKey(plus) || GetKey(plusAlt)) value += 1f;
        if (GetKey(minus) || GetKey(minusAlt)) value -= 1f;
        return value;
    }
}
