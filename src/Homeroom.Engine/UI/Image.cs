using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.UI;

/// <summary>Built-in pictures an <see cref="Image"/> can draw, made by the renderer in code.</summary>
public enum ImageShape
{
    Rectangle,
    Circle,
    Ring,
    Arrow,
}

/// <summary>A picture drawn in its rectangle, tinted by a colour.</summary>
public sealed class Image : UIElement
{
    public ImageShape shape { get; set; }

    public Color color { get; set; } = Color.White;
}
