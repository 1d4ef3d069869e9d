/*
 * Checks that GpuMesh.Split cuts a large mesh into chunks that 16-bit indices can address, without
 * losing, doubling or reordering a triangle, and that it returns null and logs the mesh's name
 * when the indices are unusable.
 */
using System.Numerics;
using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>Meshes bigger than 16-bit indices allow are split into whole-triangle chunks; bad indices are refused.</summary>
public sealed class GpuMeshSplitTest
{
    [Fact]
    public void LargeMeshSplitsIntoChunksThatKeepEveryTriangle()
    {
        // 40,000 quads sharing corners: 160,000 vertices, far past one 16-bit chunk.
        var builder = new MeshBuilder();
        for (int i = 0; i < 40_000; i++)
        {
            // Each quad gets its own place, 200 to a row (i = 201 goes to x = 1, z = 1), so an
            // index pointing at another quad's corner gives a wrong position.
            builder.AddPlane(0.5f, 0.5f, new Color(10, 20, 30), Matrix4x4.CreateTranslation(i % 200, 0f, i / 200));
        }
        var mesh = builder.Build();

        var chunks = GpuMesh.Split(mesh);

        Assert.NotNull(chunks);
        Assert.True(chunks.Count > 1);
        // Counts indices, not triangles, and runs on across the chunks, so it also demands that
        // they follow the source order.
        int triangle = 0;
        foreach (var (vertices, indices) in chunks)
        {
            Assert.InRange(vertices.Length, 1, GpuMesh.MaxChunkVertices);
            Assert.Equal(0, indices.Length % 3);
            foreach (ushort index in indices)
            {
                Assert.Equal(mesh.Vertices[mesh.Indices[triangle++]], vertices[index].Position);
            }
        }
        Assert.Equal(mesh.Indices.Length, triangle);
    }

    /// <summary>
    /// With three vertices, 3 is one past the end, -1 is negative, and two indices make no whole
    /// triangle.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, 1, -1 })]
    [InlineData(new[] { 0, 1 })]
    public void BadIndicesAreRefusedWithALogLine(int[] indices)
    {
        using var log = LogCapture.Start();
        var mesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], indices) { Name = "broken" };
        Assert.Null(GpuMesh.Split(mesh));
        Assert.Contains(log.Lines, line => line.Contains("'broken'"));
    }
}
