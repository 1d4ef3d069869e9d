namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// What a scene-shader variant computes besides its pattern. Software GL runs both sides of every branch,
/// so a surface pays only for the features its variant was compiled with.
/// </summary>
[Flags]
internal enum LitFeatures
{
    None = 0,

    /// <summary>Looks up the sun's shadow map.</summary>
    Shadows = 1,

    /// <summary>Colour as given: no lights, shadows or highlight.</summary>
    Unlit = 2,

    /// <summary>Screen-door fade; the only variant that discards, losing the early depth test.</summary>
    Dither = 4,

    /// <summary>A Blinn highlight, for surfaces glossy enough to show one.</summary>
    Specular = 8,

    /// <summary>Sunlight in flat bands.</summary>
    Toon = 16,

    /// <summary>A translucent pane reflecting the sky.</summary>
    Glass = 32,

    /// <summary>Vertices already in world space (merged batches): no model matrix to apply.</summary>
    World = 64,

    /// <summary>Drawn blended, so the vertices' alpha is carried (opaque surfaces leave it out).</summary>
    Blended = 128,

    All = Shadows | Unlit | Dither | Specular | Toon | Glass | World | Blended,
}
