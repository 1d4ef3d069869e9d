using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.UI;

/// <summary>
/// Text shown at its object's position in the 3D scene, always facing the camera (markers, name tags,
/// speech bubbles). Its size is in reference pixels on screen, whatever the distance.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    public string text { get; set; } = "";

    public float fontSize { get; set; } = 28f;

    public Color color { get; set; } = Color.White;

    /// <summary>Backdrop behind the text; clear for none.</summary>
    public Color background { get; set; } = new(0, 0, 0, 150);

    /// <summary>Drawn over the scene even when something stands in front of it.</summary>
    public bool alwaysOnTop { get; set; } = true;

    /// <summary>Beyond this distance from the camera it is not drawn.</summary>
    public float maxDistance { get; set; } = 40f;

    internal override void OnAttached() => gameObject.scene.Track(this);

    internal override void OnDetached() => gameObject.scene.Untrack(this);
}
