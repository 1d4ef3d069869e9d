namespace Homeroom.Engine;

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

    public static Material Plain(Color color) => new() { Color = color };
}
