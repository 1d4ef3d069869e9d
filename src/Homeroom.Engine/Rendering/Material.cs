namespace Homeroom.Engine.Rendering;

/// <summary>How a mesh is shaded: a colour multiplied with the vertex colours, an optional procedural pattern.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    public SurfacePattern Pattern { get; set; }

    /// <summary>World units per repeat of the pattern.</summary>
    public float PatternScale { get; set; } = 1f;

    /// <summary>Ignores lights and shadows (sky, glowing signs, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>0 matte .. 1 shiny highlight.</summary>
    public float Gloss { get; set; } = 0.1f;

    /// <summary>Cel-shaded in a few flat bands of light, with a thin dark outline (characters).</summary>
    public bool Toon { get; set; }

    /// <summary>
    /// A window pane: shows the sky reflected, more so at grazing angles, over what lies behind it. Needs a
    /// translucent <see cref="Color"/> to be drawn after the opaque scene.
    /// </summary>
    public bool Glass { get; set; }

    public static Material Plain(Color color) => new() { Color = color };
}
