using System.Numerics;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>A builder set to less detail cuts round shapes into fewer segments and leaves out what is too thin to see.</summary>
public sealed class MeshBuilderDetailTests
{
    [Theory]
    [InlineData(0.014f, 0.014f, 0.01f, 1f, true)] // a button
    [InlineData(0.012f, 0.3f, 0.012f, 1f, true)] // a seam: long, but thin both ways
    [InlineData(0.036f, 0.2f, 0.01f, 1f, false)] // a tie: thin one way only
    [InlineData(0.3f, 0.3f, 0.3f, 0.05f, true)] // large, scaled down below the limit
    [InlineData(0.3f, 0.3f, 0.3f, 1f, false)]
    public void Boxes_under_the_smallest_feature_are_left_out(float x, float y, float z, float scale, bool dropped)
    {
        var b = new MeshBuilder { SmallestFeature = 0.025f };

        b.AddBox(new Vector3(x, y, z), Color.White, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(0.7f));

        Assert.Equal(dropped, b.VertexCount == 0);
        Assert.Equal(24, new MeshBuilder().AddBox(new Vector3(x, y, z), Color.White, Matrix4x4.CreateScale(scale)).VertexCount);
    }

    [Fact]
    public void Less_detail_keeps_the_size_of_round_shapes_with_fewer_triangles()
    {
        var placed = Matrix4x4.CreateTranslation(0.1f, 0.2f, 0f);
        Mesh Build(float detail) => new MeshBuilder { Detail = detail }
            .AddSphere(0.1f, Color.Red, placed, 10, 6).AddCylinder(0.05f, 0.04f, 0.3f, Color.White, placed, 8)
            .AddCapsule(0.05f, 0.3f, Color.Black, placed, 8).Build();

        var near = Build(1f);
        var far = Build(0.6f);

        Assert.True(far.TriangleCount * 10 < near.TriangleCount * 7, $"{far.TriangleCount} of {near.TriangleCount}");
        Assert.Equal(near.BoundsMax.Y, far.BoundsMax.Y, 3);
        Assert.Equal(near.BoundsMin.Y, far.BoundsMin.Y, 3);
        Assert.All(far.Indices, i => Assert.InRange(i, 0, far.Vertices.Length - 1));
    }
}
