namespace Homeroom.Game.Content.Level;

/// <summary>
/// How a piece of level geometry looks: a procedural pattern at a scale, lit or glowing. Opacity below 1
/// draws it blended after the opaque scene (it then casts no shadow); glass also reflects the sky.
/// </summary>
public readonly record struct Surface(SurfacePattern Pattern, float Scale = 1f, bool Unlit = false, float Gloss = 0.1f,
    bool CastShadows = true, float Opacity = 1f, bool Glass = false)
{
    /// <summary>Window panes: the sky reflected over a faint view of what lies behind.</summary>
    public static readonly Surface WindowGlass = new(SurfacePattern.None, Opacity: 0.22f, Glass: true);

    /// <summary>A soft glow laid over a surface around a lamp (its vertex alpha fades it out).</summary>
    public static readonly Surface Halo = new(SurfacePattern.None, Unlit: true, Opacity: 0.99f);

    public static readonly Surface Plain = new(SurfacePattern.None);
    public static readonly Surface Grass = new(SurfacePattern.Grass, 2f);
    public static readonly Surface Asphalt = new(SurfacePattern.Asphalt, 3f);
    public static readonly Surface Bricks = new(SurfacePattern.Bricks, 0.5f);
    public static readonly Surface Tiles = new(SurfacePattern.Tiles, 1f, Gloss: 0.35f);
    public static readonly Surface Planks = new(SurfacePattern.Planks, 0.6f, Gloss: 0.25f);
    public static readonly Surface Concrete = new(SurfacePattern.Noise, 1.5f);
    public static readonly Surface Glow = new(SurfacePattern.None, Unlit: true);
    public static readonly Surface Ceiling = new(SurfacePattern.None, CastShadows: false);
}
