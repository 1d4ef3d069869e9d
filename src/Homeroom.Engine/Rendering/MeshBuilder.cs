using System.Numerics;
using System.Runtime.InteropServices;

namespace Homeroom.Engine.Rendering;

/// <summary>
/// Collects coloured primitives into one mesh, so that a static set of walls or a character part
/// is a single draw. Each Add takes a local-to-mesh matrix.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// How finely round primitives are cut, as a share of the segments asked for (1 keeps them): the far copy of
    /// a mesh is built again with less, which keeps its outline and colours where clustering its vertices did not.
    /// </summary>
    public float Detail { get; set; } = 1f;

    /// <summary>Primitives whose second-largest extent is under this are left out (buttons, seams and lashes far away).</summary>
    public float SmallestFeature { get; set; }

    public MeshBuilder Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        return this;
    }

    /// <summary>An axis-aligned box of the given size centred at the origin, then transformed.</summary>
    public MeshBuilder AddBox(Vector3 size, Color color, Matrix4x4 transform)
    {
        if (TooSmall(size, transform))
        {
            return this;
        }
        var h = size / 2f;
        AddFace(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), color, transform); // +Z
        AddFace(new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), color, transform); // -Z
        AddFace(new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), color, transform); // +X
        AddFace(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), color, transform); // -X
        AddFace(new Vector3(0, h.Y, 0), new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), color, transform); // +Y
        AddFace(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), color, transform); // -Y
        return this;
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(size, color, Matrix4x4.CreateTranslation(center));

    /// <summary>A flat quad facing +Y, size x by z, centred at the origin, then transformed.</summary>
    public MeshBuilder AddPlane(float sizeX, float sizeZ, Color color, Matrix4x4 transform)
    {
        AddFace(Vector3.Zero, new Vector3(0, 0, sizeZ / 2f), new Vector3(sizeX / 2f, 0, 0), color, transform);
        return this;
    }

    /// <summary>A UV sphere of the given radius centred at the origin, then transformed.</summary>
    public MeshBuilder AddSphere(float radius, Color color, Matrix4x4 transform, int slices = 12, int stacks = 8)
    {
        if (TooSmall(new Vector3(2f * radius), transform))
        {
            return this;
        }
        (slices, float widen) = Ring(slices);
        // An even number of stacks keeps the ring at the equator, and so the width.
        stacks = Detail >= 1f ? stacks : Math.Min(stacks, (Segments(stacks, 3) + 1) & ~1);
        int start = _vertices.Count;
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(n * new Vector3(radius * widen, radius, radius * widen), n, color, transform);
            }
        }
        AddGridIndices(start, stacks, slices);
        return this;
    }

    /// <summary>A cylinder along +Y from 0 to height (radius at bottom and top may differ), capped, then transformed.</summary>
    public MeshBuilder AddCylinder(float bottomRadius, float topRadius, float height, Color color, Matrix4x4 transform,
        int slices = 12)
    {
        float width = 2f * MathF.Max(bottomRadius, topRadius);
        if (TooSmall(new Vector3(width, height, width), transform))
        {
            return this;
        }
        (slices, float widen) = Ring(slices);
        bottomRadius *= widen;
        topRadius *= widen;
        int start = _vertices.Count;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-4f);
        for (int i = 0; i <= 1; i++)
        {
            float r = i == 0 ? bottomRadius : topRadius;
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                AddVertex(dir * r + new Vector3(0, i * height, 0), n, color, transform);
            }
        }
        AddGridIndices(start, 1, slices, flip: true);
        AddDisc(bottomRadius, 0f, -1f, slices, color, transform);
        AddDisc(topRadius, height, 1f, slices, color, transform);
        return this;
    }

    /// <summary>A capsule along +Y standing on the origin, total height including the caps, then transformed.</summary>
    public MeshBuilder AddCapsule(float radius, float height, Color color, Matrix4x4 transform, int slices = 12)
    {
        if (TooSmall(new Vector3(2f * radius, height, 2f * radius), transform))
        {
            return this;
        }
        (slices, float widen) = Ring(slices);
        float body = MathF.Max(0f, height - 2f * radius);
        int start = _vertices.Count;
        int half = Segments(4, 2);
        int rows = 0;
        for (int i = 0; i <= half * 2 + 1; i++)
        {
            bool top = i <= half;
            float phi = top ? MathF.PI / 2f * i / half : MathF.PI / 2f + MathF.PI / 2f * (i - half - 1) / half;
            float y = top ? radius + body + radius * MathF.Cos(phi) : radius + radius * MathF.Cos(phi);
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(new Vector3(n.X * radius * widen, y, n.Z * radius * widen), n, color, transform);
            }
            rows++;
        }
        AddGridIndices(start, rows - 1, slices);
        return this;
    }

    /// <summary>Adds another mesh's triangles, transformed and tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int start = _vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var c = mesh.Colors.Length > i ? mesh.Colors[i] : Color.White;
            var tinted = new Color((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), c.A);
            AddVertex(mesh.Vertices[i], mesh.Normals.Length > i ? mesh.Normals[i] : Vector3.UnitY, tinted, transform);
        }
        foreach (int index in mesh.Indices)
        {
            _indices.Add(start + index);
        }
        return this;
    }

    public Mesh Build(string name = "mesh") =>
        new([.. _vertices], [.. _normals], [.. _colors], [.. _indices]) { Name = name };

    /// <summary>True when <see cref="Build"/> would now give exactly this mesh's arrays, bit for bit.</summary>
    public bool Matches(Mesh mesh) =>
        Same(_vertices, mesh.Vertices) && Same(_normals, mesh.Normals) && Same(_colors, mesh.Colors) && Same(_indices, mesh.Indices);

    private static bool Same<T>(List<T> list, T[] array) where T : unmanaged =>
        MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(list)).SequenceEqual(MemoryMarshal.AsBytes(array.AsSpan()));

    /// <summary>A count of segments cut down to <see cref="Detail"/>, never below least.</summary>
    public int Segments(int asked, int least) =>
        Detail >= 1f ? asked : Math.Min(asked, Math.Max(least, (int)MathF.Round(asked * Detail)));

    /// <summary>
    /// The segments of a ring cut down to <see cref="Detail"/> (four at least), and how much wider the ring is made so
    /// that, seen from any side, it is on average as wide as the one asked for: a polygon's mean width is its radius
    /// times n sin(π/n) / (π/2).
    /// </summary>
    private (int Slices, float Widen) Ring(int asked)
    {
        int used = Segments(asked, 4);
        return (used, used >= asked ? 1f : asked * MathF.Sin(MathF.PI / asked) / (used * MathF.Sin(MathF.PI / used)));
    }

    /// <summary>True when a primitive of this size, transformed, is thinner than <see cref="SmallestFeature"/>.</summary>
    public bool TooSmall(Vector3 size, Matrix4x4 transform)
    {
        if (SmallestFeature <= 0f)
        {
            return false;
        }
        float x = size.X * new Vector3(transform.M11, transform.M12, transform.M13).Length();
        float y = size.Y * new Vector3(transform.M21, transform.M22, transform.M23).Length();
        float z = size.Z * new Vector3(transform.M31, transform.M32, transform.M33).Length();
        // The middle of the three: a long thin seam is as invisible as a dot.
        float middle = MathF.Max(MathF.Min(x, y), MathF.Min(MathF.Max(x, y), z));
        return middle < SmallestFeature;
    }

    /// <summary>A quad with centre c and half-axes u, v; its normal is Cross(u, v).</summary>
    private void AddFace(Vector3 c, Vector3 u, Vector3 v, Color color, Matrix4x4 transform)
    {
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        int start = _vertices.Count;
        AddVertex(c - u - v, n, color, transform);
        AddVertex(c + u - v, n, color, transform);
        AddVertex(c + u + v, n, color, transform);
        AddVertex(c - u + v, n, color, transform);
        _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
        _indices.Add(start); _indices.Add(start + 2); _indices.Add(start + 3);
    }

    private void AddDisc(float radius, float y, float facing, int slices, Color color, Matrix4x4 transform)
    {
        int center = _vertices.Count;
        var n = new Vector3(0, facing, 0);
        AddVertex(new Vector3(0, y, 0), n, color, transform);
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            AddVertex(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius), n, color, transform);
        }
        for (int j = 0; j < slices; j++)
        {
            int a = center + 1 + j, b = center + 2 + j;
            if (facing > 0) { _indices.Add(center); _indices.Add(a); _indices.Add(b); }
            else { _indices.Add(center); _indices.Add(b); _indices.Add(a); }
        }
    }

    private void AddGridIndices(int start, int rows, int slices, bool flip = false)
    {
        int stride = slices + 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = start + i * stride + j, b = a + stride, c = b + 1, d = a + 1;
                if (flip)
                {
                    _indices.Add(a); _indices.Add(d); _indices.Add(c);
                    _indices.Add(a); _indices.Add(c); _indices.Add(b);
                }
                else
                {
                    _indices.Add(a); _indices.Add(b); _indices.Add(c);
                    _indices.Add(a); _indices.Add(c); _indices.Add(d);
                }
            }
        }
    }

    private void AddVertex(Vector3 position, Vector3 normal, Color color, Matrix4x4 transform)
    {
        _vertices.Add(Vector3.Transform(position, transform));
        _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normal, transform)));
        _colors.Add(color);
    }
}
