/*
 * Checks the two ways MeshSimplifier reduces a mesh by merging nearby vertices. Cluster keeps
 * colours and opposite-facing sides apart, while ClusterShape ignores colour and keeps only the
 * shape. The tests compare counts, bounds and index ranges, not exact vertices.
 */
using System.Numerics;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>Far meshes and shadow stand-ins keep the shape (and far meshes the colours) of what they replace with far fewer vertices.</summary>
public sealed class MeshSimplifierTests
{
    [Fact]
    public void A_fine_sphere_keeps_its_size_and_colour_with_fewer_vertices()
    {
        var near = new MeshBuilder().AddSphere(0.2f, Color.Red, Matrix4x4.Identity, slices: 24, stacks: 16).Build();

        var far = MeshSimplifier.Cluster(near, 0.05f);

        Assert.True(far.Vertices.Length * 2 < near.Vertices.Length, $"{far.Vertices.Length} of {near.Vertices.Length}");
        // A floor on the count, since a mesh collapsed to almost nothing would also have fewer
        // vertices.
        Assert.True(far.TriangleCount > 20);
        // The sphere is 0.4 high; merging may pull its poles inwards but must not make it taller.
        Assert.InRange(far.BoundsMax.Y - far.BoundsMin.Y, 0.3f, 0.4f);
        Assert.All(far.Colors, c => Assert.Equal(Color.Red, c));
        Assert.All(far.Indices, i => Assert.InRange(i, 0, far.Vertices.Length - 1));
    }

    [Fact]
    public void The_two_sides_of_a_thin_shell_stay_apart()
    {
        var up = new MeshBuilder().AddPlane(1f, 1f, Color.White, Matrix4x4.Identity).Build();
        // Turned over about X, this plane covers the same square as the first and faces down, so
        // only the normals can keep the two sides apart.
        var down = new MeshBuilder().AddPlane(1f, 1f, Color.White, Matrix4x4.CreateRotationX(MathF.PI)).Build();
        var shell = new MeshBuilder().AddMesh(up, Matrix4x4.Identity, Color.White).AddMesh(down, Matrix4x4.Identity, Color.White).Build();

        var far = MeshSimplifier.Cluster(shell, 0.05f);

        // Two triangles for each side; merging by position alone would lose one of the two facings
        // checked below.
        Assert.Equal(4, far.TriangleCount);
        Assert.Contains(far.Normals, n => n.Y > 0.9f);
        Assert.Contains(far.Normals, n => n.Y < -0.9f);
    }

    [Fact]
    public void A_shape_stand_in_merges_across_colours_keeps_equal_triangles_once_and_keeps_the_size()
    {
        var red = new MeshBuilder().AddSphere(0.2f, Color.Red, Matrix4x4.Identity, slices: 24, stacks: 16).Build();
        var twice = new MeshBuilder().AddMesh(red, Matrix4x4.Identity, Color.White)
            .AddSphere(0.2f, Color.White, Matrix4x4.Identity, slices: 24, stacks: 16).Build();

        var shape = MeshSimplifier.ClusterShape(twice, 0.05f);
        var far = MeshSimplifier.Cluster(red, 0.05f);

        // The second, white copy adds nothing once colours no longer keep vertices apart.
        Assert.True(shape.Vertices.Length <= far.Vertices.Length, $"{shape.Vertices.Length} against {far.Vertices.Length}");
        // Both spheres fall into the same clusters, so unless repeated triangles were dropped this
        // count would be about double that of the single sphere.
        Assert.True(shape.TriangleCount <= far.TriangleCount, $"{shape.TriangleCount} against {far.TriangleCount}");
        Assert.True(shape.TriangleCount > 20);
        Assert.InRange(shape.BoundsMax.Y - shape.BoundsMin.Y, 0.3f, 0.4f);
        Assert.All(shape.Indices, i => Assert.InRange(i, 0, shape.Vertices.Length - 1));
    }
}
