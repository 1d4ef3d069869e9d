namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>Issues the draw calls of uploaded meshes and merged batches with the current shader, counting them into a pass.</summary>
internal static class GpuDraw
{
    /// <summary>rlgl's face-culling modes.</summary>
    public const int CullFront = 0, CullBack = 1;

    public static unsafe void Batch(DynamicBatcher.Batch batch, PassCounts counts)
    {
        Raylib_cs.Rlgl.EnableVertexArray(batch.Vao);
        Raylib_cs.Rlgl.DrawVertexArrayElements(0, batch.IndexCount, null);
        counts.Add(batch.IndexCount);
    }

    public static unsafe void Chunks(GpuMesh gpu, PassCounts counts)
    {
        foreach (var chunk in gpu.Chunks)
        {
            Raylib_cs.Rlgl.EnableVertexArray(chunk.Vao);
            Raylib_cs.Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
            counts.Add(chunk.IndexCount);
        }
    }
}
