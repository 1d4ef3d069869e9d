namespace Homeroom.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis, optionally casting shadows.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.White;

    public float intensity { get; set; } = 1f;

    public bool shadows { get; set; } = true;

    /// <summary>How dark shadows are: 0 none, 1 fully dark (only ambient light remains).</summary>
    public float shadowStrength { get; set; } = 0.8f;

    internal override void OnAttached() => gameObject.scene.Track(this);

    internal override void OnDetached() => gameObject.scene.Untrack(this);
}
