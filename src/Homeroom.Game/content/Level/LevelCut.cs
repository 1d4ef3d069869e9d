using System.Numerics;
using System.Runtime.InteropServices;

namespace Homeroom.Game.Content.Level;

/// <summary>
/// One level's drawn surfaces as stripped, cut and simplified, kept with everything they were made from, so a
/// build from the same boxes can take them as they are: the school built by the room menu's warm-up and then by
/// the real load, or loaded again on the next join. Meshes are not changed once made, so scenes may share them.
/// </summary>
internal sealed class LevelCut(Vector3 cellSize, Vector3 cellOrigin, (Vector3 Min, Vector3 Max)[] hiders,
    BakedLamp[] lamps, (Surface Surface, Mesh Source)[] sources, (Surface Surface, List<Mesh> Pieces, Mesh[] Fars)[] surfaces)
{
    private static readonly Dictionary<string, LevelCut> Last = new(StringComparer.Ordinal);

    public (Surface Surface, List<Mesh> Pieces, Mesh[] Fars)[] Surfaces => surfaces;

    /// <summary>The last cut kept under this level's name, when it was made from exactly these inputs.</summary>
    public static LevelCut? Find(string name, Vector3 cellSize, Vector3 cellOrigin, List<(Vector3 Min, Vector3 Max)> hiders,
        BakedLamp[] lamps, List<(Surface Surface, MeshBuilder Builder)> drawn)
    {
        LevelCut? cut;
        lock (Last)
        {
            Last.TryGetValue(name, out cut);
        }
        return cut != null && cut.Fits(cellSize, cellOrigin, hiders, lamps, drawn) ? cut : null;
    }

    /// <summary>Keeps this cut as the level's last one (a level kept once per name, the newest winning).</summary>
    public static void Keep(string name, LevelCut cut)
    {
        lock (Last)
        {
            Last[name] = cut;
        }
    }

    private bool Fits(Vector3 size, Vector3 origin, List<(Vector3 Min, Vector3 Max)> solids, BakedLamp[] lights,
        List<(Surface Surface, MeshBuilder Builder)> drawn)
    {
        if (size != cellSize || origin != cellOrigin || drawn.Count != sources.Length || !lights.AsSpan().SequenceEqual(lamps) ||
            !MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(solids)).SequenceEqual(MemoryMarshal.AsBytes(hiders.AsSpan())))
        {
            return false;
        }
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Surface != sources[i].Surface || !drawn[i].Builder.Matches(sources[i].Source))
            {
                return false;
            }
        }
        return true;
    }
}
