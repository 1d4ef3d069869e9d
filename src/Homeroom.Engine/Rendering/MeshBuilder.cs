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
        int start = _vertices.Count;
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(n * radius, n, color, transform);
            }
        }
        AddGridIndices(start, stacks, slices);
        return this;
    }

    /// <summary>A cylinder along +Y from 0 to height (radius at bottom and top may differ), capped, then transformed.</summary>
    public MeshBuilder AddCylinder(float bottomRadius, float topRadius, float height, Color color, Matrix4x4 transform,
        int slices = 12)
    {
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
        float body = MathF.Max(0f, height - 2f * radius);
        int start = _vertices.Count;
        int half = 4;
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
                AddVertex(new Vector3(n.X * radius, y, n.Z * radius), n, color, transform);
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
