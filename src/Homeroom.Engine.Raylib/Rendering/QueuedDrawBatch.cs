using System.Runtime.InteropServices;
using Raylib_cs;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// raylib's buffer for 2D drawing (the UI, the scene's stretch to the window) made small enough that each flush's
/// copies fit the driver thread's queue. Its own buffer holds 8,192 quads, so a frame's text and panels were a copy
/// too large to queue, and the main thread waited there for everything drawn before it. Flushed more often, each
/// copy is queued and the thread runs on; a few more draw calls are the price.
/// </summary>
internal sealed unsafe class QueuedDrawBatch : IDisposable
{
    /// <summary>Quads per flush: the largest copy, its positions, stays under the queue's 8 KB commands.</summary>
    private const int Quads = 128;

    private RenderBatch* _batch;

    private QueuedDrawBatch(RenderBatch* batch) => _batch = batch;

    /// <summary>Makes the small buffer raylib's active one.</summary>
    public static QueuedDrawBatch Install()
    {
        // raylib keeps the pointer, so the batch lives where the collector cannot move it.
        var batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Quads);
        Rlgl.SetRenderBatchActive(batch);
        return new QueuedDrawBatch(batch);
    }

    /// <summary>Puts raylib's own buffer back (drawing what is pending) and frees this one.</summary>
    public void Dispose()
    {
        if (_batch == null)
        {
            return;
        }
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
