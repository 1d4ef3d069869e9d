namespace Homeroom.Engine.Rendering;

/// <summary>Reading a triangle list: three indices a triangle, each of which must name a vertex.</summary>
internal static class TriangleIndices
{
    /// <summary>The corners of the triangle starting at index t; false when one of them is not among the vertexCount vertices.</summary>
    public static bool TryGet(ReadOnlySpan<int> indices, int t, int vertexCount, out int a, out int b, out int c)
    {
        a = indices[t];
        b = indices[t + 1];
        c = indices[t + 2];
        return (uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount;
    }
}
