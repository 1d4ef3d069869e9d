using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>The interleaved vertex the scene shaders read: position, normal, RGBA8 colour (28 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal readonly record struct GpuVertex(Vector3 Position, Vector3 Normal, byte R, byte G, byte B, byte A)
{
    /// <summary>Describes this layout to the bound vertex array (attribute locations 0, 2, 3 as the shaders declare).</summary>
    public static unsafe void SetLayout()
    {
        int stride = sizeof(GpuVertex);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 24);
        Rlgl.EnableVertexAttribute(3);
    }
}
