using System.Numerics;
using Homeroom.Engine.Core;
using Raylib_cs;
using Color = Homeroom.Engine.Rendering.Color;
using Mesh = Homeroom.Engine.Rendering.Mesh;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// A <see cref="Mesh"/> uploaded to the GPU as vertex arrays of at most 65535 vertices each
/// (raylib draws 16-bit indices). Kept in <see cref="Mesh.BackendHandle"/>.
/// </summary>
internal sealed class GpuMesh
{
    public const int MaxChunkVertices = ushort.MaxValue;

    private static readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> Uploaded = [];

    private Chunk[] _chunks = [];

    private GpuMesh(int version) => Version = version;

    public int Version { get; private set; }

    /// <summary>False when the mesh data was unusable; nothing is drawn until it changes.</summary>
    public bool Valid { get; private set; }

    public ReadOnlySpan<Chunk> Chunks => _chunks;

    /// <summary>The upload of this mesh, made or refreshed when its version changed.</summary>
    public static GpuMesh Get(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh { } known && known.Version == mesh.Version)
        {
            return known;
        }
        var gpu = For(mesh);
        gpu.Upload(mesh, Split(mesh));
        return gpu;
    }

    /// <summary>The mesh's upload record, its old buffers freed, ready for this version of the mesh.</summary>
    private static GpuMesh For(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu)
        {
            gpu.Release();
            gpu.Version = mesh.Version;
            return gpu;
        }
        gpu = new GpuMesh(mesh.Version);
        mesh.BackendHandle = gpu;
        Uploaded.Add((new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    /// <summary>
    /// Uploads these meshes where they are new or changed. Splitting them into chunks is most of the work and reads
    /// only each mesh's own arrays, so it runs side by side; the buffers are then made here, on the window's thread.
    /// </summary>
    public static void UploadAll(List<Mesh> meshes)
    {
        var stale = new List<Mesh>();
        foreach (var mesh in meshes)
        {
            if (mesh.BackendHandle is not GpuMesh gpu || gpu.Version != mesh.Version)
            {
                stale.Add(mesh);
            }
        }
        var parts = new List<(GpuVertex[] Vertices, ushort[] Indices)>?[stale.Count];
        Parallel.For(0, stale.Count, i => parts[i] = Split(stale[i]));
        for (int i = 0; i < stale.Count; i++)
        {
            For(stale[i]).Upload(stale[i], parts[i]);
        }
    }

    /// <summary>Frees the buffers of meshes the game no longer holds (call between scenes).</summary>
    public static void ReleaseUnreferenced()
    {
        for (int i = Uploaded.Count - 1; i >= 0; i--)
        {
            if (!Uploaded[i].Mesh.TryGetTarget(out _))
            {
                Uploaded[i].Gpu.Release();
                Uploaded.RemoveAt(i);
            }
        }
    }

    /// <summary>Frees every upload (the window is closing).</summary>
    public static void ReleaseAll()
    {
        foreach (var (weak, gpu) in Uploaded)
        {
            gpu.Release();
            if (weak.TryGetTarget(out var mesh) && mesh.BackendHandle == gpu)
            {
                mesh.BackendHandle = null;
            }
        }
        Uploaded.Clear();
    }

    /// <summary>
    /// The mesh as vertex and 16-bit index arrays of at most <see cref="MaxChunkVertices"/> vertices each,
    /// triangles kept whole and in order; null (with a log line) when its indices are unusable.
    /// </summary>
    public static List<(GpuVertex[] Vertices, ushort[] Indices)>? Split(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (indices.Length % 3 != 0)
        {
            Log.Warning($"mesh '{mesh.Name}': index count {indices.Length} is not a multiple of 3; not drawn");
            return null;
        }
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                Log.Warning($"mesh '{mesh.Name}': index {index} is outside its {vertices.Length} vertices; not drawn");
                return null;
            }
        }
        var chunks = new List<(GpuVertex[], ushort[])>();
        if (indices.Length == 0)
        {
            return chunks;
        }
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var chunkVertices = new List<GpuVertex>(Math.Min(vertices.Length, MaxChunkVertices));
        var chunkIndices = new List<ushort>(Math.Min(indices.Length, MaxChunkVertices * 3));
        var used = new List<int>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (remap[indices[t + k]] < 0) fresh++;
            }
            if (chunkVertices.Count + fresh > MaxChunkVertices)
            {
                chunks.Add(([.. chunkVertices], [.. chunkIndices]));
                foreach (int v in used) remap[v] = -1;
                used.Clear();
                chunkVertices.Clear();
                chunkIndices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = indices[t + k];
                if (remap[source] < 0)
                {
                    remap[source] = chunkVertices.Count;
                    used.Add(source);
                    chunkVertices.Add(MakeVertex(mesh, source));
                }
                chunkIndices.Add((ushort)remap[source]);
            }
        }
        chunks.Add(([.. chunkVertices], [.. chunkIndices]));
        return chunks;
    }

    private void Upload(Mesh mesh, List<(GpuVertex[] Vertices, ushort[] Indices)>? parts)
    {
        Valid = parts != null;
        if (parts == null)
        {
            return;
        }
        var chunks = new Chunk[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            chunks[i] = Load(parts[i].Vertices, parts[i].Indices);
        }
        _chunks = chunks;
    }

    private static GpuVertex MakeVertex(Mesh mesh, int i)
    {
        var normal = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
        if (!float.IsFinite(normal.X + normal.Y + normal.Z))
        {
            normal = Vector3.UnitY;
        }
        var color = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
        return new GpuVertex(mesh.Vertices[i], normal, color.R, color.G, color.B, color.A);
    }

    private static unsafe Chunk Load(GpuVertex[] vertexSpan, ushort[] indexSpan)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (GpuVertex* v = vertexSpan)
        {
            vbo = Rlgl.LoadVertexBuffer(v, vertexSpan.Length * sizeof(GpuVertex), false);
        }
        GpuVertex.SetLayout();
        fixed (ushort* i = indexSpan)
        {
            ebo = Rlgl.LoadVertexBufferElement(i, indexSpan.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return new Chunk(vao, vbo, ebo, indexSpan.Length);
    }

    private void Release()
    {
        foreach (var chunk in _chunks)
        {
            Rlgl.UnloadVertexArray(chunk.Vao);
            Rlgl.UnloadVertexBuffer(chunk.Vbo);
            Rlgl.UnloadVertexBuffer(chunk.Ebo);
        }
        _chunks = [];
        Valid = false;
    }

    /// <summary>One vertex array and its 16-bit index buffer.</summary>
    public readonly record struct Chunk(uint Vao, uint Vbo, uint Ebo, int IndexCount);
}
