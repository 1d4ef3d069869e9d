/*
 * Builds the same small level twice under one name and compares the meshes held by the scene's
 * renderers, which shows whether the second build took over the pieces of the first. Build makes
 * the scene with at most one detail altered, and Pieces collects the meshes in renderer order.
 */
using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Level;

namespace Homeroom.Game.Tests.Level;

/// <summary>A level built again from the same boxes takes the pieces cut last time; any change is cut afresh.</summary>
public sealed class LevelBuilderTests
{
    [Theory]
    [InlineData("same", true)]
    [InlineData("moved", false)]
    [InlineData("recoloured", false)]
    [InlineData("not solid", false)]
    [InlineData("finer cells", false)]
    public void A_rebuild_reuses_the_cut_pieces_only_when_nothing_changed(string change, bool reused)
    {
        // Both builds of a case share this name, while the other cases use different ones, so no
        // case meets another's pieces.
        string name = $"Cut test {change}";
        var first = Pieces(Build(name, "same"));
        var second = Pieces(Build(name, change));

        Assert.Equal(reused, first.SequenceEqual(second));
        // One changed box renews the whole level: "moved" leaves the floor alone, yet its pieces
        // must be new too.
        Assert.True(reused || second.All(piece => !first.Contains(piece)));
    }

    private static Scene Build(string name, string change)
    {
        var scene = new Scene(name);
        var level = new LevelBuilder(scene, name) { CellSize = change == "finer cells" ? new(1f, 4f, 1f) : new(8f, 4f, 8f) };
        level.Box(new Vector3(0f, -0.1f, 0f), new Vector3(6f, 0.2f, 6f), Color.White, Surface.Tiles);
        level.Box(new Vector3(change == "moved" ? 1f : 0f, 1.5f, 0f), new Vector3(4f, 3f, 0.2f),
            change == "recoloured" ? Color.Red : Color.White, Surface.Bricks, solid: change != "not solid");
        level.Build();
        return scene;
    }

    private static List<Mesh> Pieces(Scene scene)
    {
        var pieces = new List<Mesh>();
        foreach (var renderer in scene.Tracked<MeshRenderer>())
        {
            pieces.Add(renderer.mesh!);
        }
        return pieces;
    }
}
