using System.Numerics;

namespace Homeroom.Game.Content.Level;

/// <summary>
/// A flat horizontal rectangle whose colour fades from a border to an inner rectangle: vertex colours that
/// stand in for light the renderer does not compute, such as the darkening where floors meet walls, the
/// contact shadow under a desk, or the glow around a lamp. Patterns are laid out in world space, so a patch of
/// a floor's surface and colour continues that floor's tiles or boards seamlessly.
/// </summary>
public static class ShadedPatch
{
    /// <summary>
    /// The rectangle from min to max (at min.Y) facing up or down, coloured outer at its edge and inner from
    /// inset inside it on; an inset of half the smaller side or more makes it fade to a line.
    /// </summary>
    public static Mesh Ring(Vector3 min, Vector3 max, float inset, Color inner, Color outer, bool facingUp)
    {
        float y = min.Y;
        float ix = MathF.Min(inset, (max.X - min.X) * 0.5f), iz = MathF.Min(inset, (max.Z - min.Z) * 0.5f);
        Vector3[] vertices =
        [
            new(min.X, y, min.Z), new(max.X, y, min.Z), new(max.X, y, max.Z), new(min.X, y, max.Z),
            new(min.X + ix, y, min.Z + iz), new(max.X - ix, y, min.Z + iz), new(max.X - ix, y, max.Z - iz),
            new(min.X + ix, y, max.Z - iz),
        ];
        var normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        Vector3[] normals = [normal, normal, normal, normal, normal, normal, normal, normal];
        Color[] colors = [outer, outer, outer, outer, inner, inner, inner, inner];
        // Corners run towards +Z from −X..+X; a face turned towards its normal has (b − a) × (c − a) along it.
        var indices = new List<int>(30);
        Quad(indices, 4, 5, 6, 7, facingUp);
        for (int side = 0; side < 4; side++)
        {
            int next = (side + 1) % 4;
            Quad(indices, side, next, 4 + next, 4 + side, facingUp);
        }
        return new Mesh(vertices, normals, colors, [.. indices]) { Name = "shaded patch" };
    }

    private static void Quad(List<int> indices, int a, int b, int c, int d, bool facingUp)
    {
        // With +X then +Z, (b − a) × (c − a) points down; flip for faces turned up.
        if (facingUp)
        {
            indices.AddRange([a, c, b, a, d, c]);
        }
        else
        {
            indices.AddRange([a, b, c, a, c, d]);
        }
    }
}
