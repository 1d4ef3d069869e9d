namespace Homeroom.Engine.Input;

/// <summary>
/// Key codes as reported by on-screen buttons, merged with the physical keys of the same code.
/// The game reads C, E, F, Q and Space only through here.
/// </summary>
public static class VirtualInput
{
    private static bool[] _buttons = new bool[(int)KeyCode.Count];
    private static bool[] _held = new bool[(int)KeyCode.Count];
    private static bool[] _wasHeld = new bool[(int)KeyCode.Count];

    /// <summary>True every frame the code is down on an on-screen button or the keyboard.</summary>
    public static bool GetKey(KeyCode code) => _held[(int)code];

    /// <summary>True only in the frame the code went down.</summary>
    public static bool GetKeyDown(KeyCode code) => _held[(int)code] && !_wasHeld[(int)code];

    public static bool GetKeyUp(KeyCode code) => !_held[(int)code] && _wasHeld[(int)code];

    /// <summary>An on-screen button reports its code as held for this frame.</summary>
    public static void SetButtonHeld(KeyCode code) => _buttons[(int)code] = true;

    internal static void BeginFrame()
    {
        (_wasHeld, _held) = (_held, _wasHeld);
        Array.Clear(_buttons);
    }

    /// <summary>Merges the buttons reported this frame with the keyboard.</summary>
    internal static void Merge()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            _held[i] = _buttons[i] || Input.GetKey((KeyCode)i);
        }
    }

    internal static void Reset()
    {
        _buttons = new bool[(int)KeyCode.Count];
        _held = new bool[(int)KeyCode.Count];
        _wasHeld = new bool[(int)KeyCode.Count];
    }
}
