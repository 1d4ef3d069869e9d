using System.Numerics;

namespace Homeroom.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, vertex colours and indices. Each triangle
/// (a, b, c) winds so that Cross(b − a, c − a) points out of the surface. The renderer uploads it
/// on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; set; } = "mesh";

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Color[] Colors { get; private set; }

    public int[] Indices { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped on every change so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's own upload of this mesh; opaque to everyone else.</summary>
    public object? BackendHandle { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public void Replace(Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
