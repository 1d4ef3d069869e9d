using System.Numerics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Level;

namespace Homeroom.Game.Tests.Level;

/// <summary>Faces buried in or pressed against solid boxes are dropped; every face a camera could see stays.</summary>
public sealed class HiddenFacesTests
{
    private static readonly (Vector3 Min, Vector3 Max) Floor = (new Vector3(-5f, -0.2f, -5f), new Vector3(5f, 0f, 5f));
    private static readonly (Vector3 Min, Vector3 Max) Wall = (new Vector3(-2f, 0f, 0f), new Vector3(2f, 3f, 0.2f));

    [Fact]
    public void A_wall_on_a_floor_loses_only_its_foot_and_the_floor_keeps_its_top()
    {
        var floor = Strip(Floor, Floor, Wall);
        var wall = Strip(Wall, Floor, Wall);

        Assert.Equal(6, Faces(floor).Count);
        Assert.True(Faces(wall).SetEquals([Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ]));
    }

    [Fact]
    public void An_end_butting_into_another_wall_and_a_box_inside_a_wall_are_dropped_a_box_sticking_out_is_not()
    {
        // A cross wall whose -X end presses against the first wall's +X end face.
        var butting = (Min: new Vector3(2f, 0f, -1f), Max: new Vector3(2.2f, 3f, 1f));
        var cross = Strip((new Vector3(2.2f, 0f, -0.1f), new Vector3(4f, 3f, 0.1f)), butting);
        Assert.DoesNotContain(-Vector3.UnitX, Faces(cross));
        Assert.Equal(5, Faces(cross).Count);

        Assert.Empty(Faces(Strip((new Vector3(-1f, 1f, 0.05f), new Vector3(1f, 2f, 0.15f)), Wall)));

        // A notice board on the wall's face: only its back, flat against the wall, goes.
        var board = Strip((new Vector3(-1f, 1f, -0.05f), new Vector3(1f, 2f, 0f)), Wall);
        Assert.Equal(5, Faces(board).Count);
        Assert.DoesNotContain(Vector3.UnitZ, Faces(board));
    }

    private static Mesh Strip((Vector3 Min, Vector3 Max) box, params (Vector3 Min, Vector3 Max)[] solids)
    {
        var mesh = new MeshBuilder().AddBox((box.Min + box.Max) / 2f, box.Max - box.Min, Color.White).Build("box");
        return HiddenFaces.Strip(mesh, solids);
    }

    /// <summary>The outward normal of each remaining quad (two triangles each).</summary>
    private static HashSet<Vector3> Faces(Mesh mesh)
    {
        var normals = new HashSet<Vector3>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var n = Vector3.Normalize(Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a));
            // + 0 turns −0 into 0, which hashes differently.
            normals.Add(new Vector3(MathF.Round(n.X) + 0f, MathF.Round(n.Y) + 0f, MathF.Round(n.Z) + 0f));
        }
        return normals;
    }
}
