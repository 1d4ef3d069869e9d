using System.Numerics;
using Homeroom.Engine.Rendering;
using Raylib_cs;
using Color = Homeroom.Engine.Rendering.Color;
using Mesh = Homeroom.Engine.Rendering.Mesh;
using Material = Homeroom.Engine.Rendering.Material;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Merges small meshes (character parts, props) into world-space vertex streams, one per combination of
/// shading parameters, so that hundreds of parts cost a handful of draws. Rebuilt each frame for what
/// moves; kept while nothing in them changes for what does not. Material
/// colours are baked into the vertex colours; patterns still work because they use world positions.
/// </summary>
internal sealed class DynamicBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged; bigger ones are drawn on their own.</summary>
    public const int MaxMeshVertices = 1024;

    private readonly List<Batch> _batches = [];
    private readonly bool _depthOnly;
    private int _used;

    /// <param name="depthOnly">Ignore shading parameters (the shadow pass needs positions only).</param>
    public DynamicBatcher(bool depthOnly) => _depthOnly = depthOnly;

    public int Count => _used;

    public Batch this[int index] => _batches[index];

    /// <summary>Empties every batch for a new set of meshes.</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++)
        {
            _batches[i].Clear();
        }
        _used = 0;
    }

    /// <summary>Merges the small meshes of items into fresh batches (see <see cref="Upload"/>); the rest go to singles.</summary>
    public void Build(List<DrawItem> items, List<DrawItem> singles)
    {
        Clear();
        singles.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            if (Merges(items[i]))
            {
                Add(items[i]);
            }
            else
            {
                singles.Add(items[i]);
            }
        }
    }

    /// <summary>
    /// Whether the item is merged rather than drawn alone. A fading renderer is drawn alone: its opacity
    /// changes from frame to frame, and as a batch key it kept moving its vertices into other batches,
    /// which each grew their buffers to hold them. Static meshes are merged whatever their dynamic flag:
    /// their batches are kept while they stay in view, and a level's small pieces drawn one by one cost
    /// the driver more per call than their triangles.
    /// </summary>
    public static bool Merges(in DrawItem item) =>
        MayMerge(item.Renderer) && Opacity(item.Renderer) >= 1f &&
        item.Mesh.Vertices.Length <= MaxMeshVertices;

    /// <summary>Whether the renderer's meshes may ever be merged, whatever its fade.</summary>
    public static bool MayMerge(MeshRenderer renderer) => renderer.dynamicBatching || renderer.isStatic;

    /// <summary>
    /// The largest of the meshes that may stand for the renderer in a batch (near, far, swapped in; with shadows,
    /// its shadow stand-in too), null when none is small enough to merge. A frame merges one of them, so the
    /// largest stands for all.
    /// </summary>
    public static Mesh? LargestMerging(MeshRenderer renderer, bool shadows)
    {
        if (!MayMerge(renderer))
        {
            return null;
        }
        var largest = Larger(Merging(renderer.mesh), Merging(renderer.farMesh));
        if (shadows)
        {
            largest = Larger(largest, Merging(renderer.shadowMesh));
        }
        for (int i = 0; i < (renderer.swapMeshes?.Count ?? 0); i++)
        {
            largest = Larger(largest, Merging(renderer.swapMeshes![i]));
        }
        return largest;

        static Mesh? Merging(Mesh? mesh) => mesh?.Vertices.Length <= MaxMeshVertices ? mesh : null;

        static Mesh? Larger(Mesh? a, Mesh? b) => a == null || (b != null && b.Vertices.Length > a.Vertices.Length) ? b : a;
    }

    /// <summary>Adds an item that <see cref="Merges"/> at its world transform.</summary>
    public void Add(in DrawItem item) =>
        FindBatch(KeyOf(item), item.Mesh.Vertices.Length).Append(item.Mesh, item.Material.Color, item.Model);

    /// <summary>
    /// Gives the batches room up front for every item that may ever join them (items of renderers that
    /// <see cref="MayMerge"/>), so batches built from any view of those items never grow mid-play: one batch of
    /// the exact size where a key's items fit one chunk, else as many whole chunks as first-fit filling can take.
    /// A cel-shaded item is outlined only near the camera, so it is counted under both of its keys. Called again,
    /// it keeps what the last call gave: the batches hold whichever set of items is the larger.
    /// </summary>
    public void Reserve(IReadOnlyList<DrawItem> candidates)
    {
        var need = new Dictionary<BatchKey, (int Vertices, int Indices)>();
        foreach (var item in candidates)
        {
            if (MayMerge(item.Renderer) && item.Mesh.Vertices.Length <= MaxMeshVertices)
            {
                var key = KeyOf(item);
                Count(key, item.Mesh);
                if (key.Toon && !key.Unlit && !_depthOnly)
                {
                    Count(key with { Outlined = true }, item.Mesh);
                }
            }
        }
        foreach (var (key, (vertices, indices)) in need)
        {
            // A first-fit batch is closed only when the next mesh would overflow it, so each holds over a
            // chunk less one mesh.
            bool one = vertices <= GpuMesh.MaxChunkVertices;
            int wanted = one ? 1 : vertices / (GpuMesh.MaxChunkVertices - MaxMeshVertices) + 1;
            int eachVertices = one ? vertices : GpuMesh.MaxChunkVertices;
            int eachIndices = one ? indices : 3 * GpuMesh.MaxChunkVertices;
            int have = 0;
            foreach (var batch in _batches)
            {
                if (batch.Key == key)
                {
                    batch.Reserve(eachVertices, eachIndices);
                    have++;
                }
            }
            for (; have < wanted; have++)
            {
                _batches.Add(new Batch(eachVertices, eachIndices) { Key = key });
            }
        }

        void Count(BatchKey key, Mesh mesh)
        {
            need.TryGetValue(key, out var sum);
            need[key] = (sum.Vertices + mesh.Vertices.Length, sum.Indices + mesh.Indices.Length);
        }
    }

    private BatchKey KeyOf(in DrawItem item)
    {
        var material = item.Material;
        return _depthOnly ? default : new BatchKey(material.Pattern, MathF.Max(1e-3f, material.PatternScale),
            Math.Clamp(material.Gloss, 0f, 1f), material.Unlit, item.Renderer.receiveShadows, material.Toon,
            ToonOutlines.Outlines(item));
    }

    /// <summary>The renderer's dither opacity in sixteenths, so nearly equal fades share a batch.</summary>
    public static float Opacity(MeshRenderer renderer) => MathF.Round(Math.Clamp(renderer.opacity, 0f, 1f) * 16f) / 16f;

    /// <summary>Sends this frame's merged vertices to the GPU.</summary>
    public void Upload()
    {
        for (int i = 0; i < _used; i++)
        {
            _batches[i].Upload();
        }
    }

    public void Dispose()
    {
        foreach (var batch in _batches)
        {
            batch.Release();
        }
        _batches.Clear();
    }

    private Batch FindBatch(BatchKey key, int vertexCount)
    {
        for (int i = 0; i < _used; i++)
        {
            var batch = _batches[i];
            if (batch.Key == key && batch.VertexCount + vertexCount <= GpuMesh.MaxChunkVertices)
            {
                return batch;
            }
        }
        if (_used == _batches.Count)
        {
            // Characters (and the shadow pass's moving casters) fill a chunk as soon as a few walk into view:
            // their batches start at one, not mid-play.
            _batches.Add(new Batch(key.Toon || _depthOnly));
        }
        // A spare batch last used for this key has grown to fit it; taking another would grow that one too.
        for (int i = _used + 1; i < _batches.Count; i++)
        {
            if (_batches[i].Key == key)
            {
                (_batches[_used], _batches[i]) = (_batches[i], _batches[_used]);
                break;
            }
        }
        var fresh = _batches[_used++];
        fresh.Key = key;
        return fresh;
    }

    /// <summary>Shading parameters shared by everything in one batch.</summary>
    public readonly record struct BatchKey(SurfacePattern Pattern, float PatternScale, float Gloss, bool Unlit,
        bool ReceiveShadows, bool Toon, bool Outlined);

    /// <summary>One merged stream: CPU arrays rebuilt each frame and the GPU buffers they are copied into.</summary>
    public sealed class Batch
    {
        private const int IndicesPerChunk = 3 * GpuMesh.MaxChunkVertices;

        private GpuVertex[] _vertices;
        private ushort[] _indices;
        private int _vertexCapacity;
        private int _indexCapacity;
        private uint _vao, _vbo, _ebo;
        private MappedStream? _mapped;

        public Batch(bool wholeChunk)
            : this(wholeChunk ? GpuMesh.MaxChunkVertices : 1024, wholeChunk ? IndicesPerChunk : 3072)
        {
        }

        public Batch(int vertices, int indices)
        {
            _vertices = new GpuVertex[vertices];
            _indices = new ushort[indices];
        }

        public BatchKey Key { get; set; }

        public int VertexCount { get; private set; }

        public int IndexCount { get; private set; }

        public uint Vao => _mapped?.Vao ?? _vao;

        public void Clear()
        {
            VertexCount = 0;
            IndexCount = 0;
        }

        public void Append(Mesh mesh, Color tint, in Matrix4x4 model)
        {
            var positions = mesh.Vertices;
            var normals = mesh.Normals;
            var colors = mesh.Colors;
            var indices = mesh.Indices;
            EnsureCapacity(VertexCount + positions.Length, IndexCount + indices.Length);
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            int baseVertex = VertexCount;
            for (int i = 0; i < positions.Length; i++)
            {
                var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
                var c = i < colors.Length ? colors[i] : Color.White;
                _vertices[baseVertex + i] = new GpuVertex(Vector3.Transform(positions[i], model), n,
                    (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255),
                    (byte)(c.A * tint.A / 255));
            }
            int at = IndexCount;
            for (int i = 0; i < indices.Length; i++)
            {
                int index = indices[i];
                // Bad indices were refused when the mesh was first uploaded; guard the merge the same way.
                _indices[at + i] = (ushort)(baseVertex + ((uint)index < (uint)positions.Length ? index : 0));
            }
            VertexCount += positions.Length;
            IndexCount += indices.Length;
        }

        public unsafe void Upload()
        {
            if (IndexCount == 0)
            {
                return;
            }
            if (VertexCount > _vertexCapacity || IndexCount > _indexCapacity)
            {
                Rlgl.DisableVertexArray();
                Release();
                // The GPU buffers grow with what is drawn, not with the arrays: a whole chunk's buffer rewritten
                // each frame costs the driver more than the few thousand vertices a quiet view fills.
                _vertexCapacity = Math.Min(_vertices.Length, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, VertexCount)));
                _indexCapacity = Math.Min(_indices.Length, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(3072, IndexCount)));
                _mapped = MappedStream.Enabled ? MappedStream.Create(_vertexCapacity, _indexCapacity) : null;
            }
            if (_mapped != null)
            {
                // Written where it is drawn from: no GL call, so nothing to unbind either.
                _mapped.Write(_vertices.AsSpan(0, VertexCount), _indices.AsSpan(0, IndexCount));
                return;
            }
            // No vertex array may be bound while the index buffer is rebound for the copy.
            Rlgl.DisableVertexArray();
            if (_vao == 0)
            {
                _vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(_vao);
                _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * sizeof(GpuVertex), true);
                GpuVertex.SetLayout();
                _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
                Rlgl.DisableVertexArray();
            }
            fixed (GpuVertex* v = _vertices)
            {
                Rlgl.UpdateVertexBuffer(_vbo, v, VertexCount * sizeof(GpuVertex), 0);
            }
            fixed (ushort* i = _indices)
            {
                Rlgl.UpdateVertexBufferElements(_ebo, i, IndexCount * sizeof(ushort), 0);
            }
            Rlgl.DisableVertexBuffer();
        }

        public void Release()
        {
            _mapped?.Release();
            _mapped = null;
            if (_vao != 0)
            {
                Rlgl.UnloadVertexArray(_vao);
                Rlgl.UnloadVertexBuffer(_vbo);
                Rlgl.UnloadVertexBuffer(_ebo);
                _vao = _vbo = _ebo = 0;
            }
            _vertexCapacity = _indexCapacity = 0;
        }

        /// <summary>Makes room for this many vertices and indices now, exactly, rather than when they arrive.</summary>
        public void Reserve(int vertices, int indices)
        {
            if (vertices > _vertices.Length)
            {
                Array.Resize(ref _vertices, vertices);
            }
            if (indices > _indices.Length)
            {
                Array.Resize(ref _indices, indices);
            }
        }

        private void EnsureCapacity(int vertices, int indices)
        {
            if (vertices > _vertices.Length)
            {
                // A batch that outgrows its first buffers is a busy one (the characters in view): doubling made it
                // allocate again each time more of them walked in, so it takes the whole chunk at once.
                Array.Resize(ref _vertices, Math.Max(vertices, GpuMesh.MaxChunkVertices));
            }
            if (indices > _indices.Length)
            {
                // Likewise its indices: a chunk's worth of the characters' meshes is about this many.
                Array.Resize(ref _indices, Math.Max(indices, Math.Max(_indices.Length * 2, IndicesPerChunk)));
            }
        }
    }

}
