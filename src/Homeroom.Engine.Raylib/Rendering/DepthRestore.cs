using Raylib_cs;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Writes a cached map's depth back over chosen cells of the bound depth target, as a draw the driver queues. A
/// copy (a framebuffer blit) is done by a CPU rasteriser on the spot, after waiting for every frame still being
/// drawn.
/// </summary>
internal sealed class DepthRestore : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly uint _vertexArray;

    private DepthRestore(ShaderProgram program)
    {
        _program = program;
        // The triangle is made from the vertex index alone, but a core profile still wants a vertex array bound.
        _vertexArray = Rlgl.LoadVertexArray();
    }

    /// <summary>The pass, or null (logged) when the driver rejects its shader.</summary>
    public static DepthRestore? Create()
    {
        var program = ShaderProgram.Load("shadow restore", ShaderSources.RestoreVertex, ShaderSources.RestoreFragment);
        return program == null ? null : new DepthRestore(program);
    }

    /// <summary>Copies source's depth into the cells of the bound target (same size) that drawnOver marks, then clears the marks.</summary>
    public void Restore(ShadowMap source, DirtyCells drawnOver)
    {
        _program.Use();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(source.DepthTexture);
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.EnableDepthTest();
        GlNative.DepthFunc(GlNative.DepthAlways);
        Rlgl.EnableScissorTest();
        if (drawnOver.All)
        {
            Fill(0, 0, source.Size, source.Size);
        }
        else
        {
            int cell = drawnOver.CellSize;
            for (int y = 0; y < drawnOver.PerSide; y++)
            {
                for (int x = 0; drawnOver.NextRun(y, x, out int start, out int length); x = start + length)
                {
                    Fill(start * cell, y * cell, length * cell, cell);
                }
            }
        }
        Rlgl.DisableScissorTest();
        GlNative.DepthFunc(GlNative.DepthLessOrEqual);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        drawnOver.Clear();
    }

    private static void Fill(int x, int y, int width, int height)
    {
        Rlgl.Scissor(x, y, width, height);
        Rlgl.DrawVertexArray(0, 3);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vertexArray);
        _program.Dispose();
    }
}
