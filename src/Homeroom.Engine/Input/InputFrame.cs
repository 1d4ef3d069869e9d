using System.Numerics;

namespace Homeroom.Engine;

/// <summary>The raw device state of one frame, filled by the input sources.</summary>
public sealed class InputFrame
{
    public bool[] Keys { get; } = new bool[(int)KeyCode.Count];

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Pointer movement this frame in pixels (relative motion while the cursor is locked).</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public List<char> Typed { get; } = [];

    internal void Clear()
    {
        Array.Clear(Keys);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        Typed.Clear();
    }
}
