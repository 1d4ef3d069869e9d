using Raylib_cs;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// A batch's GPU buffers on a CPU rasteriser whose GL calls run on the driver's own thread: two sets of vertex and
/// index buffers, mapped once and written each frame with no call at all. A frame's copy into an ordinary buffer
/// was too large to queue for that thread, so it waited there for the whole of the last frame's drawing, about
/// 3 ms of the main thread at the front door. The sets take turns: the one written now was last drawn from two
/// frames ago, and every frame's present waits until the driver has run all that came before it, so nothing is
/// written while it is still being read. That holds where drawing reads its vertices during the call, as a CPU
/// rasteriser does; a GPU may read them frames later, so it keeps the ordinary buffers.
/// </summary>
internal sealed unsafe class MappedStream
{
    private readonly uint[] _vaos = new uint[2];
    private readonly uint[] _vbos = new uint[2];
    private readonly uint[] _ebos = new uint[2];
    private readonly GpuVertex*[] _vertices = new GpuVertex*[2];
    private readonly ushort*[] _indices = new ushort*[2];
    private readonly int _vertexCapacity;
    private readonly int _indexCapacity;
    private int _set;

    private MappedStream(int vertexCapacity, int indexCapacity)
    {
        _vertexCapacity = vertexCapacity;
        _indexCapacity = indexCapacity;
    }

    /// <summary>Whether batches use these: set once the window is open, where the renderer reads vertices as it draws.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The vertex array of the set written last.</summary>
    public uint Vao => _vaos[_set];

    /// <summary>Both sets with room for this many vertices and indices, or null when the driver would not map them.</summary>
    public static MappedStream? Create(int vertexCapacity, int indexCapacity)
    {
        var stream = new MappedStream(vertexCapacity, indexCapacity);
        for (int s = 0; s < 2; s++)
        {
            if (!stream.CreateSet(s))
            {
                stream.Release();
                return null;
            }
        }
        return stream;
    }

    /// <summary>Writes this frame's vertices and indices into the other set, which becomes the one drawn.</summary>
    public void Write(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        _set ^= 1;
        vertices.CopyTo(new Span<GpuVertex>(_vertices[_set], _vertexCapacity));
        indices.CopyTo(new Span<ushort>(_indices[_set], _indexCapacity));
    }

    public void Release()
    {
        for (int s = 0; s < 2; s++)
        {
            if (_vaos[s] != 0)
            {
                Rlgl.UnloadVertexArray(_vaos[s]);
            }
            GlNative.DeleteMappedBuffer(_vbos[s]);
            GlNative.DeleteMappedBuffer(_ebos[s]);
            _vaos[s] = _vbos[s] = _ebos[s] = 0;
            _vertices[s] = null;
            _indices[s] = null;
        }
    }

    private bool CreateSet(int s)
    {
        _vaos[s] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vaos[s]);
        _vbos[s] = GlNative.CreateMappedBuffer(GlNative.ArrayBuffer, _vertexCapacity * sizeof(GpuVertex), out void* vertices);
        if (_vbos[s] != 0)
        {
            GpuVertex.SetLayout();
        }
        // Bound while the vertex array is, the index buffer becomes part of it.
        _ebos[s] = GlNative.CreateMappedBuffer(GlNative.ElementArrayBuffer, _indexCapacity * sizeof(ushort), out void* indices);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _vertices[s] = (GpuVertex*)vertices;
        _indices[s] = (ushort*)indices;
        return _vbos[s] != 0 && _ebos[s] != 0;
    }
}
