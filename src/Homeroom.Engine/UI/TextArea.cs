namespace Homeroom.Engine;

/// <summary>
/// Multi-line wrapped text in a rectangle that scrolls with the wheel or a drag when it is taller
/// than the rectangle (credits, chat). <see cref="followEnd"/> keeps the newest line in view.
/// </summary>
public sealed class TextArea : UIElement
{
    public TextArea() => blocksPointer = true;

    public string text { get; set; } = "";

    public float fontSize { get; set; } = 22f;

    public Color color { get; set; } = Color.White;

    public Color background { get; set; } = new(0, 0, 0, 120);

    /// <summary>Scroll to the end whenever the text grows.</summary>
    public bool followEnd { get; set; }

    /// <summary>How far the text is scrolled up, in reference pixels (0 = top).</summary>
    public float scroll { get; set; }
}
