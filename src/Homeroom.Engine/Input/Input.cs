using System.Numerics;

namespace Homeroom.Engine;

/// <summary>
/// Keyboard, pointer and raw axes, polled once at the start of each frame. Held is true every frame
/// a key is down, pressed only in the frame it went down, released only in the frame it came up.
/// </summary>
public static class Input
{
    private static readonly List<IInputSource> Sources = [];
    private static InputFrame _current = new();
    private static InputFrame _previous = new();

    public static Vector2 mousePosition => _current.MousePosition;

    public static Vector2 mouseDelta => _current.MouseDelta;

    public static float mouseWheel => _current.MouseWheel;

    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> typed => _current.Typed;

    public static bool GetKey(KeyCode key) => _current.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];

    public static bool GetKeyUp(KeyCode key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>
    /// Unsmoothed axes: "Horizontal" (A/D, arrows), "Vertical" (W/S, arrows) give −1, 0 or 1;
    /// "Mouse X"/"Mouse Y" give the pointer movement in tenths of a pixel.
    /// </summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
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
    }

    internal static void Reset()
    {
        Sources.Clear();
        _current = new InputFrame();
        _previous = new InputFrame();
    }

    private static float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float value = 0f;
        if (GetKey(plus) || GetKey(plusAlt)) value += 1f;
        if (GetKey(minus) || GetKey(minusAlt)) value -= 1f;
        return value;
    }
}
