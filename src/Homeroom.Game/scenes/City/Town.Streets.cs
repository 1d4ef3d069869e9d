/*
 * Lays out the ground, roads, pavements, markings, crossing, lamps and the limits of the town.
 * Streets drives nearly all of it in world coordinates, with the main road along X centred on z =
 * 0 and the side street leaving it towards positive Z; Bounds separately closes the edges. Flat
 * layers are stacked in small height steps, ground at 0, tarmac at 0.02, paint at 0.026, so they
 * do not flicker against each other. Walkable solid blocks stop 3 past the town's edge; the rest,
 * out to 160, is drawn scenery.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using C = Homeroom.Game.Scenes.City.CityPalette;

namespace Homeroom.Game.Scenes.City;

public static partial class Town
{
    private const float Paint = 0.026f, Tarmac = 0.02f;

    /// <summary>Ground, roads and their markings, pavements with kerbs, the zebra crossing and the street lamps.</summary>
    private static void Streets(CityKit kit)
    {
        // Solid ground as far as just past the edge (the navigation grid covers it); grass and road run on to the horizon.
        kit.SolidBlock(new Vector3(WestX - 3f, -1f, SouthZ - 3f), new Vector3(EastX + 3f, 0f, NorthZ + 3f), C.Grass, Surface.Grass,
            walkable: true);
        // The backdrop's top is 0.01 below the solid ground, so the two grass surfaces do not
        // share a plane.
        kit.DecoBlock(new Vector3(-160f, -0.04f, -160f), new Vector3(160f, -0.01f, 160f), C.Grass, Surface.Grass);
        // The road is only drawn; what moves over it is carried by the solid ground 0.02 below.
        kit.DecoBlock(new Vector3(-160f, 0f, -RoadHalf), new Vector3(160f, Tarmac, RoadHalf), C.Asphalt, C.Road);
        kit.DecoBlock(new Vector3(SideX0, 0f, RoadHalf), new Vector3(SideX1, Tarmac, NorthZ + 3f), C.Asphalt, C.Road);

        // Pavements: the north one breaks for the side street, which has its own on both sides.
        Pavement(kit, new Vector3(-160f, 0f, RoadHalf), new Vector3(SideX0, 0f, PavementEdge), kerbAtMinZ: true);
        Pavement(kit, new Vector3(SideX1, 0f, RoadHalf), new Vector3(160f, 0f, PavementEdge), kerbAtMinZ: true);
        Pavement(kit, new Vector3(-160f, 0f, -PavementEdge), new Vector3(160f, 0f, -RoadHalf), kerbAtMinZ: false);
        SidePavement(kit, SideX0 - PavementWidth, SideX0, kerbX: SideX0 - 0.15f);
        SidePavement(kit, SideX1, SideX1 + PavementWidth, kerbX: SideX1 + 0.15f);

        Markings(kit);
        Crossing(kit);
        // Eight candidate posts, from -50 to 41 in steps of 13, line the south side; the north
        // ones are shifted by half a step, so the two sides alternate. Posts are left out near the
        // crossing, the bus shelter and the side street.
        for (float x = -50f; x <= 52f; x += 13f)
        {
            if (MathF.Abs(x - CrossingX) > 2.5f && MathF.Abs(x - BusShelter.X) > 4f)
            {
                StreetLamp(kit, new Vector3(x, KerbHeight, -RoadHalf - 0.6f), facing: 1f);
            }
            float north = x + 6.5f;
            if (north < SideX0 - 1f || north > SideX1 + 1f)
            {
                StreetLamp(kit, new Vector3(north, KerbHeight, RoadHalf + 0.6f), facing: -1f);
            }
        }
        foreach (float z in (ReadOnlySpan<float>)[18f, 32f])
        {
            StreetLampAlongZ(kit, new Vector3(SideX0 - 0.6f, KerbHeight, z), facing: 1f);
            StreetLampAlongZ(kit, new Vector3(SideX1 + 0.6f, KerbHeight, z + 7f), facing: -1f);
        }
    }

    /// <summary>A raised pavement along X with its kerb on the road side.</summary>
    private static void Pavement(CityKit kit, Vector3 min, Vector3 max, bool kerbAtMinZ)
    {
        // Only the part inside the town is solid; beyond the edge it is drawn as a thin strip.
        float x0 = MathF.Max(min.X, WestX - 3f), x1 = MathF.Min(max.X, EastX + 3f);
        // The kerb takes 0.3 of the strip on the road side and the walk the rest, so the two
        // solids meet without overlapping. The heights of min and max are ignored in favour of
        // KerbHeight.
        float kerbZ0 = kerbAtMinZ ? min.Z : max.Z - 0.3f, kerbZ1 = kerbZ0 + 0.3f;
        float walkZ0 = kerbAtMinZ ? min.Z + 0.3f : min.Z, walkZ1 = kerbAtMinZ ? max.Z : max.Z - 0.3f;
        kit.SolidBlock(new Vector3(x0, 0f, walkZ0), new Vector3(x1, KerbHeight, walkZ1), C.Pavement, C.Paving, walkable: true);
        kit.SolidBlock(new Vector3(x0, 0f, kerbZ0), new Vector3(x1, KerbHeight + 0.01f, kerbZ1), C.Kerb, Surface.Concrete, walkable: true);
        // These are the pieces beyond the solid part. A strip that ends inside the town has its
        // own end as x0 or x1, so that piece has no length and is skipped, as where the north
        // pavement breaks at the side street.
        foreach (var (a, b) in (ReadOnlySpan<(float, float)>)[(min.X, x0), (x1, max.X)])
        {
            if (b > a)
            {
                kit.DecoBlock(new Vector3(a, 0f, min.Z), new Vector3(b, KerbHeight, max.Z), C.Pavement, C.Paving);
            }
        }
    }

    private static void SidePavement(CityKit kit, float x0, float x1, float kerbX)
    {
        float kerb0 = kerbX - 0.15f, kerb1 = kerbX + 0.15f;
        float walk0 = kerbX < (x0 + x1) / 2f ? kerb1 : x0, walk1 = kerbX < (x0 + x1) / 2f ? x1 : kerb0;
        kit.SolidBlock(new Vector3(walk0, 0f, PavementEdge), new Vector3(walk1, KerbHeight, NorthZ + 3f), C.Pavement, C.Paving,
            walkable: true);
        // The kerb starts earlier than the walk, just behind the main road's kerb, and crosses the
        // end of the main pavement; being 0.01 higher, it stays visible there.
        kit.SolidBlock(new Vector3(kerb0, 0f, RoadHalf + 0.3f), new Vector3(kerb1, KerbHeight + 0.01f, NorthZ + 3f), C.Kerb,
            Surface.Concrete, walkable: true);
    }

    private static void Markings(CityKit kit)
    {
        // Centre dashes, broken at the crossing and the junction.
        for (float x = -100f; x < 100f; x += 6f)
        {
            // The first test measures from the dash's middle: half a dash (1.5) and half the
            // stripes (1.6) make 3.1, so a limit of 4 leaves at least 0.9 free. The second drops a
            // dash that reaches into the junction widened by 1 on either side.
            if (MathF.Abs(x + 1.5f - CrossingX) < 4f || (x + 3f > SideX0 - 1f && x < SideX1 + 1f))
            {
                continue;
            }
            kit.DecoBlock(new Vector3(x, Tarmac, -0.08f), new Vector3(x + 3f, Paint, 0.08f), C.Line, Surface.Plain);
        }
        for (float z = PavementEdge + 2f; z < NorthZ; z += 6f)
        {
            kit.DecoBlock(new Vector3((SideX0 + SideX1) / 2f - 0.08f, Tarmac, z), new Vector3((SideX0 + SideX1) / 2f + 0.08f, Paint, z + 3f),
                C.Line, Surface.Plain);
        }
        // Edge lines, and the give-way line where the side street meets the main one.
        kit.DecoBlock(new Vector3(-100f, Tarmac, -RoadHalf + 0.35f), new Vector3(100f, Paint, -RoadHalf + 0.47f), C.Line, Surface.Plain);
        kit.DecoBlock(new Vector3(-100f, Tarmac, RoadHalf - 0.47f), new Vector3(SideX0, Paint, RoadHalf - 0.35f), C.Line, Surface.Plain);
        kit.DecoBlock(new Vector3(SideX1, Tarmac, RoadHalf - 0.47f), new Vector3(100f, Paint, RoadHalf - 0.35f), C.Line, Surface.Plain);
        for (float x = (SideX0 + SideX1) / 2f + 0.2f; x < SideX1 - 0.3f; x += 0.9f)
        {
            kit.DecoBlock(new Vector3(x, Tarmac, RoadHalf + 0.4f), new Vector3(x + 0.5f, Paint, RoadHalf + 0.7f), C.Line, Surface.Plain);
        }
        // The bus stop's box on the road.
        float bx0 = BusShelter.X - 6f, bx1 = BusShelter.X + 6f, bz0 = -RoadHalf + 0.5f, bz1 = -RoadHalf + 2.6f;
        kit.DecoBlock(new Vector3(bx0, Tarmac, bz1 - 0.12f), new Vector3(bx1, Paint, bz1), C.LineYellow, Surface.Plain);
        kit.DecoBlock(new Vector3(bx0, Tarmac, bz0), new Vector3(bx0 + 0.12f, Paint, bz1), C.LineYellow, Surface.Plain);
        kit.DecoBlock(new Vector3(bx1 - 0.12f, Tarmac, bz0), new Vector3(bx1, Paint, bz1), C.LineYellow, Surface.Plain);
    }

    /// <summary>Zebra stripes over the main street, with a striped pole and a yellow globe on either kerb.</summary>
    private static void Crossing(CityKit kit)
    {
        for (float z = -RoadHalf + 0.55f; z < RoadHalf - 0.5f; z += 1f)
        {
            kit.DecoBlock(new Vector3(CrossingX - 1.6f, Tarmac, z), new Vector3(CrossingX + 1.6f, Paint, z + 0.5f), C.Line, Surface.Plain);
        }
        foreach (float z in (ReadOnlySpan<float>)[-RoadHalf - 0.5f, RoadHalf + 0.5f])
        {
            // The pole stands 0.5 to the side of the stripes, out of the way of those crossing.
            // Six bands of 0.45 reach 2.7, and the globe's underside at 2.68 closes over the top.
            var foot = new Vector3(CrossingX - 2.1f, KerbHeight, z);
            for (int band = 0; band < 6; band++)
            {
                kit.Mesh(Surface.Plain).AddCylinder(0.06f, 0.06f, 0.45f, band % 2 == 0 ? C.Dark : C.Frame,
                    Matrix4x4.CreateTranslation(foot + new Vector3(0f, band * 0.45f, 0f)), 6);
            }
            kit.Mesh(Surface.Glow).AddSphere(0.22f, new Color(255, 178, 60), Matrix4x4.CreateTranslation(foot + new Vector3(0f, 2.9f, 0f)), 8, 6);
            kit.Hidden(foot + new Vector3(0f, 1.4f, 0f), new Vector3(0.16f, 2.8f, 0.16f));
        }
    }

    /// <summary>A lamp post on a kerb whose arm reaches out over the road along ±Z.</summary>
    private static void StreetLamp(CityKit kit, Vector3 foot, float facing)
    {
        LampPost(kit, foot);
        // The arm is 1.1 long and centred 0.5 out, so it starts just inside the post and ends at
        // the lamp head; from a foot 0.6 behind the road's edge, the head hangs 0.45 over the
        // tarmac.
        kit.Deco(foot + new Vector3(0f, 4.75f, facing * 0.5f), new Vector3(0.08f, 0.08f, 1.1f), C.Dark, Surface.Plain);
        kit.Deco(foot + new Vector3(0f, 4.68f, facing * 1.05f), new Vector3(0.34f, 0.14f, 0.5f), C.Dark, Surface.Plain);
        kit.Deco(foot + new Vector3(0f, 4.6f, facing * 1.05f), new Vector3(0.26f, 0.03f, 0.4f), C.LampGlow, Surface.Glow);
    }

    private static void StreetLampAlongZ(CityKit kit, Vector3 foot, float facing)
    {
        LampPost(kit, foot);
        // Same parts as StreetLamp with X and Z exchanged, since Deco sizes follow the world axes;
        // a change to one needs the other too.
        kit.Deco(foot + new Vector3(facing * 0.5f, 4.75f, 0f), new Vector3(1.1f, 0.08f, 0.08f), C.Dark, Surface.Plain);
        kit.Deco(foot + new Vector3(facing * 1.05f, 4.68f, 0f), new Vector3(0.5f, 0.14f, 0.34f), C.Dark, Surface.Plain);
        kit.Deco(foot + new Vector3(facing * 1.05f, 4.6f, 0f), new Vector3(0.4f, 0.03f, 0.26f), C.LampGlow, Surface.Glow);
    }

    private static void LampPost(CityKit kit, Vector3 foot)
    {
        kit.Mesh(Surface.Plain).AddCylinder(0.12f, 0.07f, 4.8f, C.Dark, Matrix4x4.CreateTranslation(foot), 6);
        kit.Mesh(Surface.Plain).AddCylinder(0.16f, 0.16f, 0.4f, C.Dark, Matrix4x4.CreateTranslation(foot), 6);
        kit.Hidden(foot + new Vector3(0f, 2.4f, 0f), new Vector3(0.3f, 4.8f, 0.3f));
    }

    /// <summary>Invisible walls round the town, with barriers where the streets run on past its edge.</summary>
    private static void Bounds(CityKit kit)
    {
        const float h = 4f, t = 1f;
        // The inner faces lie exactly on the town's edge, and the walls overlap at the corners so
        // that no gap is left.
        kit.HiddenBlock(new Vector3(WestX - t, 0f, SouthZ - t), new Vector3(WestX, h, NorthZ + t));
        kit.HiddenBlock(new Vector3(EastX, 0f, SouthZ - t), new Vector3(EastX + t, h, NorthZ + t));
        kit.HiddenBlock(new Vector3(WestX - t, 0f, SouthZ - t), new Vector3(EastX + t, h, SouthZ));
        kit.HiddenBlock(new Vector3(WestX - t, 0f, NorthZ), new Vector3(EastX + t, h, NorthZ + t));
        foreach (float x in (ReadOnlySpan<float>)[WestX + 0.3f, EastX - 0.3f])
        {
            // Barriers are only drawn; the hidden wall 0.3 behind does the stopping. This length
            // spans the road and both pavements.
            Barrier(kit, new Vector3(x, 0f, 0f), alongX: false, length: 2f * PavementEdge);
        }
        Barrier(kit, new Vector3((SideX0 + SideX1) / 2f, 0f, NorthZ - 0.3f), alongX: true, length: SideX1 - SideX0 + 2f * PavementWidth);
    }

    /// <summary>A red-and-white road barrier on two legs.</summary>
    private static void Barrier(CityKit kit, Vector3 center, bool alongX, float length)
    {
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        // Cutting off the fraction makes stripes of 0.8 or a little more: a length of 10 gives 12
        // stripes of 0.833. A length under 0.8 would draw no boards.
        int stripes = (int)(length / 0.8f);
        float step = length / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var at = center + along * (-length / 2f + step * (i + 0.5f)) + new Vector3(0f, 0.95f, 0f);
            var size = alongX ? new Vector3(step, 0.35f, 0.08f) : new Vector3(0.08f, 0.35f, step);
            kit.Deco(at, size, i % 2 == 0 ? new Color(214, 52, 52) : C.Frame, Surface.Plain);
        }
        // Legs follow every 2.6 from 0.3 inside one end, so their number grows with the length: 10
        // gives four.
        for (float s = -length / 2f + 0.3f; s < length / 2f; s += 2.6f)
        {
            kit.Deco(center + along * s + new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 1f, 0.1f), C.Steel, Surface.Plain);
        }
    }
}
