/*
 * Checks how MeshGrid.Split cuts a mesh into one piece per grid cell, plus a "(wide)" piece for
 * triangles larger than a cell. Boxes of different colours are placed in known cells, so colour
 * tells which source a piece came from.
 */
using System.Numerics;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>Cutting a level mesh by a grid keeps every triangle once, in its cell, with its own vertex data.</summary>
public sealed class MeshGridTests
{
    [Fact]
    public void Triangles_land_in_the_cell_of_their_centre_and_wide_ones_keep_together()
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(1f, 1f, 1f), Vector3.One, new Color(200, 10, 10)); // cell (0, 0, 0)
        builder.AddBox(new Vector3(5f, 1f, 1f), Vector3.One, new Color(10, 200, 10)); // cell (1, 0, 0)
        // Needs rounding down: -1 / 4 = -0.25 belongs to cell -1. Cutting off the fraction would
        // give 0 and mix blue with the red box, which the single-colour check would catch.
        builder.AddBox(new Vector3(-1f, 1f, 1f), Vector3.One, new Color(10, 10, 200)); // cell (-1, 0, 0)
        builder.AddPlane(20f, 20f, Color.White, Matrix4x4.Identity); // wider than a cell
        var mesh = builder.Build("level");

        var pieces = MeshGrid.Split(mesh, new Vector3(4f), origin: new Vector3(0f, -2f, 0f));

        // Three boxes in three cells and the plane on its own.
        Assert.Equal(4, pieces.Count);
        int triangles = 0;
        foreach (var piece in pieces)
        {
            triangles += piece.TriangleCount;
            var colors = new HashSet<Color>(piece.Colors);
            Assert.Single(colors);
            Assert.Equal(piece.Vertices.Length, piece.Normals.Length);
        }
        Assert.Equal(mesh.TriangleCount, triangles);
        var wide = Assert.Single(pieces, p => p.Name == "level (wide)");
        Assert.Equal(2, wide.TriangleCount);
        var red = Assert.Single(pieces, p => p.Colors[0] == new Color(200, 10, 10));
        Assert.Equal("level (0, 0, 0)", red.Name);
        Assert.Equal(new Vector3(0.5f), red.BoundsMin);
        Assert.Equal(new Vector3(1.5f), red.BoundsMax);
    }

    [Fact]
    public void Bad_indices_are_dropped_and_the_rest_kept()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        // The second triangle names vertex 7 of three, and the last index stands alone. Only the
        // first triangle survives.
        var mesh = new Mesh(v, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Color.White, Color.White, Color.White],
            [0, 2, 1, 0, 7, 1, 0])
        { Name = "broken" };

        var pieces = MeshGrid.Split(mesh, new Vector3(8f));

        var piece = Assert.Single(pieces);
        // Vertices are renumbered in order of first use: 0, 2, 1 becomes 0, 1, 2.
        Assert.Equal(new[] { 0, 1, 2 }, piece.Indices);
    }
}
