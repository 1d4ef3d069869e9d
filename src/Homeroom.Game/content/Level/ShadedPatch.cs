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

    /// <summary>
    /// The upward <see cref="Ring"/> as a grid with lines added at the given x and z (those inside the rectangle), so
    /// light baked into its vertices, such as a lamp's pool, can vary across the inside too.
    /// </summary>
    public static Mesh FloorGrid(Vector3 min, Vector3 max, float inset, Color inner, Color outer, IEnumerable<float> xs,
        IEnumerable<float> zs)
    {
        float y = min.Y;
        float ix = MathF.Min(inset, (max.X - min.X) * 0.5f), iz = MathF.Min(inset, (max.Z - min.Z) * 0.5f);
        var lineX = Lines(min.X, max.X, ix, xs);
        var lineZ = Lines(min.Z, max.Z, iz, zs);
        var vertices = new Vector3[lineX.Count * lineZ.Count];
        var colors = new Color[vertices.Length];
        for (int j = 0; j < lineZ.Count; j++)
        {
            for (int i = 0; i < lineX.Count; i++)
            {
                float x = lineX[i], z = lineZ[j];
                // The ring's fade: its outer colour on the edge, its inner one from the inset on.
                float fx = ix > 0f ? MathF.Min(x - min.X, max.X - x) / ix : 1f;
                float fz = iz > 0f ? MathF.Min(z - min.Z, max.Z - z) / iz : 1f;
                vertices[j * lineX.Count + i] = new Vector3(x, y, z);
                colors[j * lineX.Count + i] = Color.Lerp(outer, inner, MathF.Min(fx, fz));
            }
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var indices = new List<int>((lineX.Count - 1) * (lineZ.Count - 1) * 6);
        for (int j = 0; j + 1 < lineZ.Count; j++)
        {
            for (int i = 0; i + 1 < lineX.Count; i++)
            {
                int a = j * lineX.Count + i;
                Quad(indices, a, a + 1, a + 1 + lineX.Count, a + lineX.Count, facingUp: true);
            }
        }
        return new Mesh(vertices, normals, colors, [.. indices]) { Name = "shaded patch" };
    }

    /// <summary>
    /// Grid lines from lo to hi: both ends, the insets, and the extra lines inside that keep a hand's width off the rest.
    /// </summary>
    private static List<float> Lines(float lo, float hi, float inset, IEnumerable<float> extra)
    {
        const float MinGap = 0.3f;
        float[] fixedLines = [lo, lo + inset, hi - inset, hi];
        var lines = new List<float>(fixedLines);
        foreach (float v in extra)
        {
            if (Array.TrueForAll(fixedLines, f => MathF.Abs(v - f) > MinGap) && v > lo && v < hi)
            {
                lines.Add(v);
            }
        }
        lines.Sort();
        var kept = new List<float>(lines.Count) { lo };
        foreach (float v in lines)
        {
            bool isFixed = Array.IndexOf(fixedLines, v) >= 0;
            if (v - kept[^1] > (isFixed ? 1e-4f : MinGap))
            {
                kept.Add(v);
            }
        }
        return kept;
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
