using System.Runtime.CompilerServices;
using Homeroom.Engine.Rendering;
using Mesh = Homeroom.Engine.Rendering.Mesh;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The coarsest level of moving meshes: a copy of a renderer's far mesh (and of its shadow stand-in) clustered
/// on a grid of <see cref="Cell"/>, drawn beyond <see cref="DistanceFactor"/> times its far distance. Students
/// across the yard were most of the triangles sent to the driver, each still with hundreds. Copies are made
/// when a scene's meshes are uploaded, so a frame only looks them up.
/// </summary>
internal sealed class DistantCopies
{
    /// <summary>About three pixels at 1080p where the characters' copies start (24 m), where a head is some seven.</summary>
    public const float Cell = 0.1f;

    public const float DistanceFactor = 2f;

    private readonly ConditionalWeakTable<Mesh, Copy> _copies = new();

    /// <summary>
    /// Makes the copy of source unless it exists for this version of it, keeping only the shape (for the shadow
    /// map) when shapeOnly is set; returns it, or null when clustering saved little.
    /// </summary>
    public Mesh? Add(Mesh source, bool shapeOnly)
    {
        if (_copies.TryGetValue(source, out var known) && known.Version == source.Version)
        {
            return known.Mesh;
        }
        string name = $"{source.Name} (distant)";
        var clustered = shapeOnly ? MeshSimplifier.ClusterShape(source, Cell, name) : MeshSimplifier.Cluster(source, Cell, name);
        // A copy barely smaller than its source is not worth a draw of its own.
        var mesh = clustered.Indices.Length * 4 <= source.Indices.Length * 3 ? clustered : null;
        _copies.AddOrUpdate(source, new Copy(source.Version, mesh));
        return mesh;
    }

    /// <summary>The copy made for this version of source, if any.</summary>
    public Mesh? Of(Mesh source) => _copies.TryGetValue(source, out var copy) && copy.Version == source.Version ? copy.Mesh : null;

    private sealed record Copy(int Version, Mesh? Mesh);
}
