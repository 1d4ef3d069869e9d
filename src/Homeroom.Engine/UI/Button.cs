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

    internal override bool TakesPointer => blocksPointer && interactable;

    internal override bool PointerDown(Vector2 pointer) => true;

    /// <summary>Called by the pointer dispatcher when a press on this button is released over it.</summary>
    internal override void Click()
    {
        if (onClick is { } click)
        {
            Notify(static c => c(), click);
        }
    }
}
