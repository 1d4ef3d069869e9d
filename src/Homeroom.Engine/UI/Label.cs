using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.UI;

/// <summary>Text drawn in its rectangle, vertically centred, wrapped at the rectangle's width.</summary>
public sealed class Label : UIElement
{
    public string text { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize { get; set; } = 24f;

    public Color color { get; set; } = Color.White;

    public TextAlign alignment { get; set; } = TextAlign.Center;

    /// <summary>A dark shadow behind the text, for reading over the 3D scene.</summary>
    public bool shadow { get; set; } = true;
}
