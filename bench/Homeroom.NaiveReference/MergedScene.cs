/*
 * Flattens a prepared frame into plain arrays that can be uploaded as one mesh. From walks the
 * opaque items and then the transparent ones, and Add appends three unshared corners per triangle
 * to the position, normal and colour lists. The three lists grow in step, so corner n sits at the
 * same place in each.
 */
using System.Numerics;
using Homeroom.Engine.Raylib.Rendering;
using Homeroom.Engine.Rendering;

namespace Homeroom.NaiveReference;

/// <summary>
/// The triangles the game's lit pass would draw for one view (what its preparation keeps after culling and
/// level of detail), merged in world space into one triangle list with material colours baked in, and
/// mirrored into raylib's right-handed space.
/// </summary>
public sealed class MergedScene
{
    private MergedScene(float[] positions, float[] normals, byte[] colors)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
    }

    public float[] Positions { get; }

    public float[] Normals { get; }

    public byte[] Colors { get; }

    /// <summary>
    /// Nine floats per triangle: three corners of three coordinates, so 18 floats are 2 triangles.
    /// </summary>
    public int Triangles => Positions.Length / 9;

    internal static MergedScene From(FramePreparation frame)
    {
        var positions = new List<float>();
        var normals = new List<float>();
        var colors = new List<byte>();
        AddAll(frame.Opaque, positions, normals, colors);
        AddAll(frame.Transparent, positions, normals, colors);
        return new MergedScene([.. positions], [.. normals], [.. colors]);
    }

    private static void AddAll(IReadOnlyList<DrawItem> items, List<float> positions, List<float> normals, List<byte> colors)
    {
        for (int i = 0; i < items.Count; i++)
        {
            Add(items[i], positions, normals, colors);
        }
    }

    private static void Add(in DrawItem item, List<float> positions, List<float> normals, List<byte> colors)
    {
        var mesh = item.Mesh;
        var model = item.Model;
        // The inverse transpose keeps normals perpendicular to surfaces under uneven scaling. A
        // model matrix that has no inverse is used as it is.
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var tint = item.Material.Color;
        var indices = mesh.Indices;
        // An incomplete triangle at the end of the indices is dropped.
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            // Mirroring Z flips the winding; swapping two corners restores it.
            foreach (int k in (ReadOnlySpan<int>)[0, 2, 1])
            {
                int v = indices[t + k];
                // The unsigned comparison catches negative indices as well as those past the end;
                // such a corner uses vertex 0.
                if ((uint)v >= (uint)mesh.Vertices.Length)
                {
                    v = 0;
                }
                var p = Vector3.Transform(mesh.Vertices[v], model);
                var n = v < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalMatrix)) : Vector3.UnitY;
                var c = v < mesh.Colors.Length ? mesh.Colors[v] : Color.White;
                positions.Add(p.X);
                positions.Add(p.Y);
                positions.Add(-p.Z);
                normals.Add(n.X);
                normals.Add(n.Y);
                normals.Add(-n.Z);
                // Multiplies as fractions of 255: 200 tinted by 128 gives 100.
                colors.Add((byte)(c.R * tint.R / 255));
                colors.Add((byte)(c.G * tint.G / 255));
                colors.Add((byte)(c.B * tint.B / 255));
                // Alpha is fixed at full, so transparent items are merged as solid ones.
                colors.Add(255);
            }
        }
    }
}
