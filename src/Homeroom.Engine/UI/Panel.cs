using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.UI;

/// <summary>A filled rectangle, optionally with rounded corners and an outline.</summary>
public class Panel : UIElement
{
    public Color color { get; set; } = new(20, 24, 32, 200);

    /// <summary>Corner roundness 0..1.</summary>
    public float roundness { get; set; } = 0.15f;

    public Color outline { get; set; } = Color.Clear;
}
