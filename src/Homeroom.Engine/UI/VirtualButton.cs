using System.Numerics;
using Homeroom.Engine.Input;

namespace Homeroom.Engine.UI;

/// <summary>An on-screen button that reports a key code through <see cref="VirtualInput"/> while held.</summary>
public sealed class VirtualButton : Button
{
    public KeyCode keyCode { get; set; }

    internal override void PointerHeld(Vector2 pointer)
    {
        base.PointerHeld(pointer);
        if (IsPressed)
        {
            VirtualInput.SetButtonHeld(keyCode);
        }
    }
}
