using System.Numerics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Level;

namespace Homeroom.Game.Tests.Level;

/// <summary>A shaded patch covers its whole rectangle, turned the way it faces, edge colour outside, inner colour inside.</summary>
public sealed class ShadedPatchTests
{
    private static readonly Color Inner = new(200, 180, 160), Outer = new(100, 90, 80);

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.5f)]
    // An inset wider than the patch meets in the middle instead of folding over.
    [InlineData(true, 5f)]
    public void Every_triangle_faces_the_patch_normal_and_together_they_cover_the_rectangle(bool facingUp, float inset)
    {
        var mesh = ShadedPatch.Ring(new Vector3(-2f, 1f, -1f), new Vector3(2f, 1f, 1f), inset, Inner, Outer, facingUp);
        var up = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        float area = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var cross = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(cross, up) >= 0f, $"triangle {t / 3} is turned away from {up}");
            area += cross.Length() / 2f;
        }
        Assert.Equal(8f, area, 3);
        Assert.All(mesh.Normals, n => Assert.Equal(up, n));
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            bool onEdge = MathF.Abs(v.X) == 2f || MathF.Abs(v.Z) == 1f;
            Assert.Equal(onEdge ? Outer : Inner, mesh.Colors[i]);
        }
    }
}
