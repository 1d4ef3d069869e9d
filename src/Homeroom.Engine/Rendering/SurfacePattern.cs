namespace Homeroom.Engine.Rendering;

/// <summary>Procedural textures the renderer can lay over a material's colour, in world space.</summary>
public enum SurfacePattern
{
    None,
    Checker,
    Tiles,
    Bricks,
    Planks,
    Grass,
    Asphalt,
    Noise,
}
