using System.Numerics;

namespace Homeroom.Engine.Input;

/// <summary>Input driven by code: tests and scripted runs hold, release and tap keys and move the pointer.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _taps = new bool[(int)KeyCode.Count];
    private Vector2 _mouseDelta;
    private readonly List<char> _typed = [];
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];

    /// <summary>Pointer position in screen pixels; null leaves the pointer to other sources.</summary>
    public Vector2? Pointer { get; set; }

    public void Hold(KeyCode key) => _held[(int)key] = true;

    public void Release(KeyCode key) => _held[(int)key] = false;

    /// <summary>Down for exactly one frame: the next one polled.</summary>
    public void Tap(KeyCode key) => _taps[(int)key] = true;

    public void ReleaseAll() => Array.Clear(_held);

    /// <summary>Adds pointer movement to the next frame.</summary>
    public void MoveMouse(Vector2 delta) => _mouseDelta += delta;

    public void Type(string text) => _typed.AddRange(text);

    /// <summary>A simulated controller: plugged in while true.</summary>
    public bool PadConnected { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    /// <summary>Holds a controller button (and plugs the controller in).</summary>
    public void HoldButton(GamepadButton button)
    {
        PadConnected = true;
        _padHeld[(int)button] = true;
    }

    public void ReleaseButton(GamepadButton button) => _padHeld[(int)button] = false;

    public void Poll(InputFrame frame)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i] || _taps[i])
            {
                frame.Keys[i] = true;
            }
        }
        Array.Clear(_taps);
        if (Pointer is { } p)
        {
            frame.MousePosition = p;
        }
        frame.MouseDelta += _mouseDelta;
        _mouseDelta = Vector2.Zero;
        if (PadConnected)
        {
            frame.PadConnected = true;
            frame.LeftStick = LeftStick;
            frame.RightStick = RightStick;
            for (int i = 0; i < _padHeld.Length; i++)
            {
                frame.PadButtons[i] |= _padHeld[i];
            }
        }
        frame.Typed.AddRange(_typed);
        _typed.Clear();
    }
}
