/*
 * Lays out the park by adding boxes, cylinders and spheres to the CityKit it is given. Park places
 * hedges, paths, benches, trees and beds from Town's shared constants, and hands the fountain and
 * flower beds to their own methods. Round shapes go through kit.Mesh, which only draws, so those
 * that must stop the player are paired with kit.Hidden boxes, which also become obstacles for the
 * navigation mesh. Positions and colours are fixed or follow counters, so the park comes out the
 * same on each build.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using C = Homeroom.Game.Scenes.City.CityPalette;

namespace Homeroom.Game.Scenes.City;

public static partial class Town
{
    /// <summary>
    /// Outer face of the east hedge, which is 0.7 thick; the path across therefore ends at
    /// ParkEastX - 0.7.
    /// </summary>
    internal const float ParkEastX = -15.5f;

    /// <summary>The park: hedged round, gravel paths crossing at a fountain, benches, trees, flower beds and a bike rack.</summary>
    private static void Park(CityKit kit)
    {
        // The park lies on the negative Z side of the pavement, so going deeper into it means
        // subtracting from front.
        const float front = -PavementEdge, pathHalf = 1.2f, y = 0.02f;
        // Hedges on the street side (with the gate) and the east side; the town's edge closes the rest.
        Hedge(kit, new Vector3(WestX, 0f, front - 0.7f), new Vector3(ParkGateX - 2f, 1.1f, front));
        // The two street hedges leave a gap 4 wide, centred on ParkGateX like the path, which is
        // 2.4 wide.
        Hedge(kit, new Vector3(ParkGateX + 2f, 0f, front - 0.7f), new Vector3(ParkEastX, 1.1f, front));
        // Ends at front - 0.7, the inner face of the street hedge, so the two meet at the corner
        // without overlapping.
        Hedge(kit, new Vector3(ParkEastX - 0.7f, 0f, SouthZ), new Vector3(ParkEastX, 1.1f, front - 0.7f));
        Hedge(kit, new Vector3(WestX, 0f, SouthZ), new Vector3(ParkEastX - 0.7f, 1.1f, SouthZ + 0.7f));
        foreach (float x in (ReadOnlySpan<float>)[ParkGateX - 2.2f, ParkGateX + 2.2f])
        {
            // Each post reaches 0.05 past the hedge's end into the gate, which hides the joint and
            // leaves 3.9 clear.
            kit.Solid(new Vector3(x, 0.7f, front - 0.35f), new Vector3(0.5f, 1.4f, 0.8f), C.Stone, Surface.Concrete);
            kit.Mesh(Surface.Plain).AddSphere(0.25f, C.Stone.Scaled(1.1f), Matrix4x4.CreateTranslation(x, 1.6f, front - 0.35f), 8, 5);
        }

        // Paths: one from the gate to the back, one across, and a round plaza at the fountain.
        kit.DecoBlock(new Vector3(ParkGateX - pathHalf, 0f, SouthZ + 0.7f), new Vector3(ParkGateX + pathHalf, y, front - 0.7f), C.Gravel,
            Surface.Concrete);
        kit.DecoBlock(new Vector3(WestX, 0f, Fountain.Z - pathHalf), new Vector3(ParkEastX - 0.7f, y, Fountain.Z + pathHalf), C.Gravel,
            Surface.Concrete);
        // The extra 0.004 lifts the plaza above the path tops it covers; at equal height the
        // surfaces would flicker.
        kit.Mesh(Surface.Concrete).AddCylinder(6f, 6f, y + 0.004f, C.Gravel, Matrix4x4.CreateTranslation(Fountain), 20);
        FountainBasin(kit);

        // Benches on the plaza's edge, between the paths, all facing the fountain.
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-4.6f, 0f), (4.6f, 0f), (0f, 4.6f), (0f, -4.6f)])
        {
            var at = Fountain + new Vector3(dx, 0f, dz);
            // One of dx and dz must be zero: Frontage boxes stay axis-aligned only when the facing
            // is ±X or ±Z.
            var facing = Vector3.Normalize(-new Vector3(dx, 0f, dz));
            var bench = new Frontage(at, facing);
            var side = bench.Along * 2.6f;
            // Traced for (-4.6, 0): facing is +X and Along is +Z, so the pair's origins lie at
            // (-5.2, ±2.6) from the fountain, about 5.8 out on a plaza of radius 6, clear of the
            // path between them.
            Bench(kit, bench with { Origin = at + side - facing * 0.6f });
            Bench(kit, bench with { Origin = at - side - facing * 0.6f });
        }
        // Benches along the path by the gate, facing it.
        Bench(kit, new Frontage(new Vector3(ParkGateX - 2.4f, 0f, -15f), Vector3.UnitX));
        Bench(kit, new Frontage(new Vector3(ParkGateX + 2.4f, 0f, -34f), -Vector3.UnitX));

        // These are plain world positions and don't follow ParkGateX or Fountain, so check them by
        // hand when either moves.
        Vector3[] trees = [new(-46, 0, -14), new(-52, 0, -30), new(-42, 0, -36), new(-22, 0, -14), new(-20, 0, -34), new(-46, 0, -19),
            new(-38, 0, -14), new(-26, 0, -37), new(-50, 0, -38), new(-19, 0, -28)];
        for (int i = 0; i < trees.Length; i++)
        {
            // Cycles of three and two keep colour and size from repeating together: trees 1, 4 and
            // 7 blossom, and only 4 is also large.
            Tree(kit, trees[i], i % 3 == 1 ? C.Sakura : C.Leaves, i % 2 == 0 ? 1.1f : 0.95f);
        }
        FlowerBed(kit, new Vector3(-40f, 0f, -30f), 1.6f, 0);
        FlowerBed(kit, new Vector3(-24f, 0f, -18f), 1.3f, 2);
        FlowerBed(kit, new Vector3(-44f, 0f, -27.5f), 1.1f, 1);
        BikeRack(kit, new Vector3(ParkGateX + 3.2f, 0f, front - 2.1f), 4, facing: 1f);
    }

    private static void FountainBasin(CityKit kit)
    {
        const float r = 2.4f;
        kit.Mesh(Surface.Concrete).AddCylinder(r, r, 0.55f, C.Stone, Matrix4x4.CreateTranslation(Fountain), 16);
        // The basin is a closed cylinder, so the water is a thin disc on its top, from 0.55 to
        // 0.57, inset to leave a stone rim.
        kit.Mesh(Surface.Plain).AddCylinder(r - 0.25f, r - 0.25f, 0.02f, C.Water, Matrix4x4.CreateTranslation(Fountain + new Vector3(0f, 0.55f, 0f)), 16);
        kit.Mesh(Surface.Concrete).AddCylinder(0.3f, 0.22f, 1.5f, C.Stone, Matrix4x4.CreateTranslation(Fountain), 8);
        kit.Mesh(Surface.Concrete).AddCylinder(0.9f, 0.5f, 0.25f, C.Stone, Matrix4x4.CreateTranslation(Fountain + new Vector3(0f, 1.4f, 0f)), 12);
        // Scaling comes first so that it stretches the sphere about its own centre; the other way
        // round, the height 1.95 would become 3.12.
        kit.Mesh(Surface.Glow).AddSphere(0.35f, new Color(206, 234, 250), Matrix4x4.CreateScale(1f, 1.6f, 1f) *
            Matrix4x4.CreateTranslation(Fountain + new Vector3(0f, 1.95f, 0f)), 8, 6);
        // Three overlapping boxes stand in for the round basin: a 4.3 square, and two of 3.36 by
        // 4.8 that reach the rim along each axis. They are 1 high, above the 0.55 rim.
        kit.Hidden(Fountain + new Vector3(0f, 0.5f, 0f), new Vector3(2f * r - 0.5f, 1f, 2f * r - 0.5f));
        kit.Hidden(Fountain + new Vector3(0f, 0.5f, 0f), new Vector3(2f * r * 0.7f, 1f, 2f * r));
        kit.Hidden(Fountain + new Vector3(0f, 0.5f, 0f), new Vector3(2f * r, 1f, 2f * r * 0.7f));
    }

    /// <summary>
    /// The seed is the first flower's colour index and must not be negative, since it feeds an
    /// array index.
    /// </summary>
    private static void FlowerBed(CityKit kit, Vector3 centre, float radius, int seed)
    {
        kit.Mesh(Surface.Concrete).AddCylinder(radius + 0.15f, radius + 0.15f, 0.25f, C.Stone, Matrix4x4.CreateTranslation(centre), 12);
        kit.Mesh(Surface.Plain).AddCylinder(radius, radius, 0.27f, new Color(104, 76, 54), Matrix4x4.CreateTranslation(centre), 12);
        int i = seed;
        // A radius of 1.6 gives rings at 0.3, 0.75 and 1.2.
        for (float ring = 0.3f; ring < radius; ring += 0.45f)
        {
            // Rounding down keeps flowers at least 0.45 apart along the ring: 4, 10 and 16 on
            // those rings. The smallest ring gives 4, so the division by count below is never by
            // zero.
            int count = (int)(ring * 2f * MathF.PI / 0.45f);
            for (int k = 0; k < count; k++, i++)
            {
                // Adding ring, as radians, turns each ring by a different angle so the flowers
                // don't line up in spokes.
                float t = k * 2f * MathF.PI / count + ring;
                var at = centre + new Vector3(MathF.Cos(t) * ring, 0.36f, MathF.Sin(t) * ring);
                kit.Mesh(Surface.Plain).AddSphere(0.13f, C.Flowers[i % C.Flowers.Length], Matrix4x4.CreateTranslation(at), 5, 3);
            }
        }
        kit.Hidden(centre + new Vector3(0f, 0.3f, 0f), new Vector3(2f * radius, 0.6f, 2f * radius));
    }
}
