using System.Runtime.CompilerServices;
using Homeroom.Engine.Rendering;
using Mesh = Homeroom.Engine.Rendering.Mesh;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The coarsest level of moving meshes: a copy of a renderer's far mesh clustered on a grid of
/// <see cref="Cell"/>, drawn beyond <see cref="DistanceFactor"/> times its far distance. Students across
/// the yard were most of the triangles sent to the driver, each still with hundreds. Copies are made
/// when a scene's meshes are uploaded, so a frame only looks them up.
/// </summary>
internal sealed class DistantCopies
{
    /// <summary>About three pixels at 1080p where the characters' copies start (24 m), where a head is some seven.</summary>
    public const float Cell = 0.1f;

    public const float DistanceFactor = 2f;

    private readonly ConditionalWeakTable<Mesh, Copy> _copies = new();

    /// <summary>Makes the copy of far unless it exists for this version of it; returns it (null when clustering saved little).</summary>
    public Mesh? Add(Mesh far)
    {
        if (_copies.TryGetValue(far, out var known) && known.Version == far.Version)
        {
            return known.Mesh;
        }
        var clustered = MeshSimplifier.Cluster(far, Cell, $"{far.Name} (distant)");
        // A copy barely smaller than the far mesh is not worth a draw of its own.
        var mesh = clustered.Indices.Length * 4 <= far.Indices.Length * 3 ? clustered : null;
        _copies.AddOrUpdate(far, new Copy(far.Version, mesh));
        return mesh;
    }

    /// <summary>The copy made for this version of far, if any.</summary>
    public Mesh? Of(Mesh far) => _copies.TryGetValue(far, out var copy) && copy.Version == far.Version ? copy.Mesh : null;

    private sealed record Copy(int Version, Mesh? Mesh);
}
