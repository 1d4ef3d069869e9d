namespace Homeroom.Engine;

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

    public bool IsHovered { get; internal set; }

    /// <summary>Called by the pointer dispatcher when a press on this button is released over it.</summary>
    internal virtual void Click()
    {
        try
        {
            onClick?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(ToString(), e);
        }
    }
}
