using System.Numerics;

namespace Homeroom.Engine.Input;

/// <summary>The raw device state of one frame, filled by the input sources.</summary>
public sealed class InputFrame
{
    public bool[] Keys { get; } = new bool[(int)KeyCode.Count];

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Pointer movement this frame in pixels (relative motion while the cursor is locked).</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>Controller buttons held, by <see cref="GamepadButton"/>.</summary>
    public bool[] PadButtons { get; } = new bool[(int)GamepadButton.Count];

    /// <summary>Raw left stick, −1..1 per axis, up and right positive.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public bool PadConnected { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public List<char> Typed { get; } = [];

    internal void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PadButtons);
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        PadConnected = false;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        Typed.Clear();
    }
}
