using System.Numerics;
using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.UI;

/// <summary>A pressable rectangle; <see cref="onClick"/> runs when the pointer is released over it.</summary>
public class Button : Panel
{
    public Button() => blocksPointer = true;

    public Action? onClick { get; set; }

    /// <summary>Greyed out and ignoring the pointer when false.</summary>
    public bool interactable { get; set; } = true;

    public Color pressedColor { get; set; } = new(255, 210, 90, 230);

    /// <summary>True while the pointer holds this button down.</summary>
    public bool IsPressed { get; internal set; }

    internal override bool TakesPointer => blocksPointer && interactable;

    internal override bool PointerDown(Vector2 pointer) => true;

    internal override void PointerHeld(Vector2 pointer) => IsPressed = ScreenRect.Contains(pointer);

    internal override void PointerUp(Vector2 pointer, bool cancelled)
    {
        bool click = !cancelled && IsPressed && ScreenRect.Contains(pointer);
        IsPressed = false;
        if (click)
        {
            Click();
        }
    }

    /// <summary>Called by the pointer dispatcher when a press on this button is released over it.</summary>
    internal virtual void Click()
    {
        if (onClick is { } click)
        {
            Notify(static c => c(), click);
        }
    }
}
