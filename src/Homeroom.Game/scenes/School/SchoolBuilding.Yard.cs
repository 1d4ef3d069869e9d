/*
 * Furnishes the grounds around the school: lawn and paving, sports ground, canopy and flagpole,
 * planters, fence with gate, trees, benches and two sheds. Build calls Yard after the indoor rooms
 * and before kit.Build, which turns what was queued into scene objects. Each helper takes the same
 * SchoolKit, whose Solid and Hidden calls add a collider and an entry in kit.Solids, while Deco
 * calls and raw meshes only draw. Round props are therefore drawn as meshes and paired with a
 * Hidden box. Coordinates are world metres with y = 0 at the ground, and the school's walls occupy
 * z = 0 to 39.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using P = Homeroom.Game.Scenes.School.SchoolPalette;

namespace Homeroom.Game.Scenes.School;

public static partial class SchoolBuilding
{
    /// <summary>
    /// The fence encloses x from -32 to 32 and z from -26 to 48. The ground, gate and gate pillars
    /// derive from these values, but trees, court and bike shed use literal positions and will not
    /// follow a change.
    /// </summary>
    internal const float FenceX = 32f, FenceFront = -26f, FenceBack = 48f;
    internal static readonly Vector3 Flagpole = new(6f, 0f, -16f);
    /// <summary>
    /// Centre of the shed's footprint at ground level; its walls reach 1.5 each way, so x 16.5 to
    /// 19.5 and z 42.5 to 45.5.
    /// </summary>
    internal static readonly Vector3 Shed = new(18f, 0f, 44f);
    internal static readonly Vector3[] YardBenches = [new(-9, 0, -9), new(9, 0, -9), new(-8, 0, -18.5f), new(8.5f, 0, -18.5f)];
    internal static readonly Vector3 HallBench = new(-8.68f, 0f, 4f);
    /// <summary>
    /// Stands on the upper storey, so its y is StoreyHeight; z lies between GalleryEdge (8.09) and
    /// the hall's back wall at 12.
    /// </summary>
    internal static readonly Vector3 GalleryBench = new(7.5f, StoreyHeight, 11.42f);
    internal static readonly Vector3[] LibraryTables = [new(-4.2f, 0f, 32.8f), new(-4.2f, 0f, 35.6f)];
    internal static readonly float[] StaffChairX = [5.1f, 7.5f];
    internal const float StaffChairZ = 36.85f;

    /// <summary>Lawn, paved court and paths, a sports ground, cherry trees, benches, planters, a shed and the fence.</summary>
    private static void Yard(SchoolKit kit)
    {
        // Height of the paving above the ground. Paving is drawn without a collider, so what
        // stands on it rests on the ground block at y = 0.
        const float t = 0.02f;
        // Solid ground only as far as just past the fence (the navigation grid covers it); lawn to the horizon beyond.
        kit.SolidBlock(new Vector3(-FenceX - 2f, -1f, FenceFront - 2f), new Vector3(FenceX + 2f, 0f, FenceBack + 2f), P.Grass, Surface.Grass,
            walkable: true);
        // The top stays 1 cm below the solid ground's top, because two grass faces at the same
        // height would flicker where they overlap.
        kit.DecoBlock(new Vector3(-90f, -0.04f, -90f), new Vector3(90f, -0.01f, 110f), P.Grass, Surface.Grass);
        // Ends at z = -0.15, the outer face of the 0.3 thick front wall centred on z = 0. The
        // paved pieces meet edge to edge, since overlapping ones would share the height t and
        // flicker.
        kit.DecoBlock(new Vector3(-15f, 0f, -13f), new Vector3(15f, t, -0.15f), P.Paving, Surface.Tiles);
        kit.DecoBlock(new Vector3(-2.5f, 0f, FenceFront), new Vector3(2.5f, t, -13f), P.Paving, Surface.Tiles);
        kit.DecoBlock(new Vector3(-14f, 0f, -0.15f), new Vector3(-HalfWidth - 0.15f, t, BackZ + 1.6f), P.Paving, Surface.Tiles);
        kit.DecoBlock(new Vector3(HalfWidth + 0.15f, 0f, -0.15f), new Vector3(14f, t, BackZ + 1.6f), P.Paving, Surface.Tiles);
        kit.DecoBlock(new Vector3(-HalfWidth - 0.15f, 0f, BackZ + 0.15f), new Vector3(HalfWidth + 0.15f, t, BackZ + 1.6f), P.Paving,
            Surface.Tiles);
        SportsGround(kit);
        Entrance(kit);
        Planters(kit);
        Fence(kit);

        Vector3[] sakura = [new(-26, 0, -21), new(-18, 0, -22), new(-10, 0, -21), new(10, 0, -21), new(18, 0, -22), new(26, 0, -21),
            new(-28, 0, -6), new(-28, 0, 6), new(-28, 0, 34), new(28, 0, 40)];
        Vector3[] green = [new(-28, 0, 44), new(-20, 0, 45), new(-6, 0, 45), new(6, 0, 45), new(26, 0, 45), new(-20, 0, 2)];
        foreach (var p in sakura)
        {
            Tree(kit, p, P.Sakura);
        }
        foreach (var p in green)
        {
            Tree(kit, p, P.Leaves);
        }
        foreach (var p in YardBenches)
        {
            Bench(kit, p, alongX: true);
        }
        BikeShed(kit);
        kit.SolidBlock(Shed - new Vector3(1.5f, 0f, 1.5f), Shed + new Vector3(1.5f, 2.4f, 1.5f), P.Band, P.Props);
        kit.DecoBlock(Shed + new Vector3(-1.7f, 2.4f, -1.7f), Shed + new Vector3(1.7f, 2.6f, 1.7f), P.RoofGrey, P.Props);
        // A door panel 1 cm proud of the shed's -X face, so it shows in front of the wall.
        kit.DecoBlock(Shed + new Vector3(-1.51f, 0f, -0.6f), Shed + new Vector3(-1.5f, 2f, 0.6f), P.Wood, Surface.Planks);
    }

    /// <summary>
    /// Draws a tree with its foot at p. Only the trunk gets a collider; the crown can be passed
    /// through.
    /// </summary>
    private static void Tree(SchoolKit kit, Vector3 p, Color crown)
    {
        kit.Mesh(Surface.Planks).AddCylinder(0.3f, 0.2f, 2.8f, P.Trunk, Matrix4x4.CreateTranslation(p));
        // Scaling comes before translation, otherwise the tree's position would be scaled too. The
        // flattened crown spans y 2.0 to 5.2 and so swallows the trunk's top at 2.8.
        kit.Mesh(Surface.Grass).AddSphere(2f, crown, Matrix4x4.CreateScale(1.1f, 0.8f, 1.1f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 3.6f, 0)));
        kit.Mesh(Surface.Grass).AddSphere(1.3f, crown.Scaled(1.05f), Matrix4x4.CreateTranslation(p + new Vector3(0.9f, 4.6f, 0.4f)));
        kit.Mesh(Surface.Grass).AddSphere(1.2f, crown.Scaled(0.95f), Matrix4x4.CreateTranslation(p + new Vector3(-1f, 4.2f, -0.5f)));
        kit.Hidden(p + new Vector3(0f, 1.4f, 0f), new Vector3(0.55f, 2.8f, 0.55f));
    }

    private static void SportsGround(SchoolKit kit)
    {
        var line = new Color(244, 244, 236);
        const float x0 = 16f, x1 = 29f, z0 = 4f, z1 = 32f, y = 0.02f;
        kit.DecoBlock(new Vector3(x0, 0f, z0), new Vector3(x1, y, z1), P.Court, Surface.Concrete);
        // Markings start at the court's top and rise 5 mm above it, which keeps them visible
        // without coplanar faces.
        kit.DecoBlock(new Vector3(x0 + 0.5f, y, z0 + 0.5f), new Vector3(x1 - 0.5f, y + 0.005f, z0 + 0.6f), line, Surface.Plain);
        kit.DecoBlock(new Vector3(x0 + 0.5f, y, z1 - 0.6f), new Vector3(x1 - 0.5f, y + 0.005f, z1 - 0.5f), line, Surface.Plain);
        kit.DecoBlock(new Vector3(x0 + 0.5f, y, z0 + 0.5f), new Vector3(x0 + 0.6f, y + 0.005f, z1 - 0.5f), line, Surface.Plain);
        kit.DecoBlock(new Vector3(x1 - 0.6f, y, z0 + 0.5f), new Vector3(x1 - 0.5f, y + 0.005f, z1 - 0.5f), line, Surface.Plain);
        kit.DecoBlock(new Vector3(x0 + 0.5f, y, (z0 + z1) / 2f - 0.05f), new Vector3(x1 - 0.5f, y + 0.005f, (z0 + z1) / 2f + 0.05f), line,
            Surface.Plain);
        // The centre circle is two discs: a white one of radius 2.5, then a slightly taller
        // court-coloured one of radius 2.4 that leaves a ring 0.1 wide. The inner disc also covers
        // the halfway line inside the circle.
        kit.Mesh(Surface.Plain).AddCylinder(2.5f, 2.5f, 0.006f, line, Matrix4x4.CreateTranslation((x0 + x1) / 2f, y, (z0 + z1) / 2f), 24);
        kit.Mesh(Surface.Plain).AddCylinder(2.4f, 2.4f, 0.008f, P.Court, Matrix4x4.CreateTranslation((x0 + x1) / 2f, y, (z0 + z1) / 2f), 24);
        // Goals at both ends: white posts and a crossbar.
        foreach (float z in (ReadOnlySpan<float>)[z0 + 0.5f, z1 - 0.5f])
        {
            float xm = (x0 + x1) / 2f;
            kit.Solid(new Vector3(xm - 1.8f, 1.1f, z), new Vector3(0.1f, 2.2f, 0.1f), Color.White, Surface.Plain);
            kit.Solid(new Vector3(xm + 1.8f, 1.1f, z), new Vector3(0.1f, 2.2f, 0.1f), Color.White, Surface.Plain);
            // The bar is 3.7 long to reach the outer faces of posts 3.6 apart and 0.1 thick. It
            // has no collider, unlike the posts.
            kit.Deco(new Vector3(xm, 2.2f, z), new Vector3(3.7f, 0.1f, 0.1f), Color.White, Surface.Plain);
        }
    }

    /// <summary>The entrance canopy on two pillars, the flagpole, and a sign by the door.</summary>
    private static void Entrance(SchoolKit kit)
    {
        kit.Solid(new Vector3(0f, 3.1f, -1.4f), new Vector3(6.4f, 0.25f, 3.1f), P.Band, P.Props);
        kit.Deco(new Vector3(0f, 3.26f, -1.4f), new Vector3(6.6f, 0.08f, 3.3f), P.Trim, P.Props);
        kit.Solid(new Vector3(-2.9f, 1.5f, -2.6f), new Vector3(0.3f, 3f, 0.3f), P.Facade, P.Props);
        kit.Solid(new Vector3(2.9f, 1.5f, -2.6f), new Vector3(0.3f, 3f, 0.3f), P.Facade, P.Props);
        // The lamp's height is the canopy's underside, 3.1 - 0.25 / 2 = 2.975, so it must move
        // with the slab.
        Lamp(kit, 0f, 2.975f, -1.4f, 1.2f);
        kit.Mesh(Surface.Plain).AddCylinder(0.07f, 0.05f, 8f, P.Steel, Matrix4x4.CreateTranslation(Flagpole));
        kit.Deco(Flagpole + new Vector3(0.75f, 7.3f, 0f), new Vector3(1.4f, 0.9f, 0.03f), Color.White, Surface.Plain);
        // Turning the cylinder a quarter about X points its axis along Z, so the disc lies flat
        // against the flag; the turn must precede the translation.
        kit.Mesh(Surface.Plain).AddCylinder(0.2f, 0.2f, 0.04f, new Color(220, 40, 50),
            Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(Flagpole + new Vector3(0.75f, 7.3f, 0f)));
        kit.Solid(Flagpole + new Vector3(0f, 0.15f, 0f), new Vector3(0.7f, 0.3f, 0.7f), P.Stone, Surface.Concrete);
        kit.Hidden(Flagpole + new Vector3(0f, 4f, 0f), new Vector3(0.16f, 8f, 0.16f));
        // Gate pillars with the school's name plate.
        foreach (float x in (ReadOnlySpan<float>)[-3.3f, 3.3f])
        {
            // Each pillar covers 3.0 to 3.6 from the centre, filling the gap between the 6 wide
            // gate and the fence runs that start at 3.6. Change these three together.
            kit.Solid(new Vector3(x, 0.9f, FenceFront), new Vector3(0.6f, 1.8f, 0.6f), P.Stone, Surface.Concrete);
        }
        kit.Deco(new Vector3(-3.3f, 1.2f, FenceFront - 0.31f), new Vector3(0.4f, 0.9f, 0.02f), P.ClockFace, Surface.Plain);
    }

    /// <summary>Flower planters along the facade either side of the entrance.</summary>
    private static void Planters(SchoolKit kit)
    {
        Color[] flowers = [new(240, 90, 110), new(250, 210, 70), new(250, 250, 250), new(190, 110, 220)];
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float a = side * 3.4f, b = side * 11.6f;
            // On the -X side b is smaller than a (-11.6 against -3.4), so the corners are sorted;
            // SolidBlock takes max - min as the size and would get a negative width.
            var min = new Vector3(MathF.Min(a, b), 0f, -1.25f);
            var max = new Vector3(MathF.Max(a, b), 0.45f, -0.3f);
            kit.SolidBlock(min, max, P.Stone, Surface.Concrete);
            kit.DecoBlock(min + new Vector3(0.08f, 0.45f, 0.08f), new Vector3(max.X - 0.08f, 0.48f, max.Z - 0.08f), new Color(96, 70, 50),
                Surface.Plain);
            int i = 0;
            for (float x = min.X + 0.35f; x < max.X - 0.2f; x += 0.45f, i++)
            {
                // Plants alternate between two rows, z = -0.93 and -0.63. With four colours, even
                // indices fall in the front row and odd ones in the back, so each row shows two
                // colours.
                var at = new Vector3(x, 0.58f, -0.78f + (i % 2 == 0 ? -0.15f : 0.15f));
                // Small meshes cast no shadow and have no collider; the planter's stone block is
                // what stops a walker.
                kit.SmallMesh(Surface.Grass).AddSphere(0.2f, P.Plant, Matrix4x4.CreateTranslation(at), 8, 5);
                kit.SmallMesh(Surface.Plain).AddSphere(0.1f, flowers[i % flowers.Length], Matrix4x4.CreateTranslation(at + new Vector3(0, 0.15f, 0)), 6, 4);
            }
        }
    }

    private static void Fence(SchoolKit kit)
    {
        FenceRun(kit, new Vector3(-FenceX, 0f, FenceFront), new Vector3(-3.6f, 0f, FenceFront));
        FenceRun(kit, new Vector3(3.6f, 0f, FenceFront), new Vector3(FenceX, 0f, FenceFront));
        FenceRun(kit, new Vector3(-FenceX, 0f, FenceBack), new Vector3(FenceX, 0f, FenceBack));
        FenceRun(kit, new Vector3(-FenceX, 0f, FenceFront), new Vector3(-FenceX, 0f, FenceBack));
        FenceRun(kit, new Vector3(FenceX, 0f, FenceFront), new Vector3(FenceX, 0f, FenceBack));
        // The gate, closed during school hours.
        kit.Solid(new Vector3(0f, 0.7f, FenceFront), new Vector3(6f, 1.4f, 0.12f), P.Steel, Surface.Plain);
        // The limit is a little over 2.8 so that rounding in the repeated addition cannot drop the
        // last bar.
        for (float x = -2.8f; x <= 2.85f; x += 0.4f)
        {
            kit.Deco(new Vector3(x, 0.7f, FenceFront - 0.08f), new Vector3(0.05f, 1.4f, 0.05f), P.Trim, Surface.Plain);
        }
    }

    /// <summary>
    /// Builds one straight stretch from a to b. The run must follow X or Z, because the panel and
    /// rails are unrotated boxes sized along the longer axis, and a must differ from b or Normalize
    /// yields NaN.
    /// </summary>
    private static void FenceRun(SchoolKit kit, Vector3 a, Vector3 b)
    {
        const float h = 1.8f;
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        var mid = (a + b) / 2f;
        float length = alongX ? MathF.Abs(b.X - a.X) : MathF.Abs(b.Z - a.Z);
        var size = alongX ? new Vector3(length, h, 0.06f) : new Vector3(0.06f, h, length);
        kit.Solid(mid + new Vector3(0f, h / 2f, 0f), size, P.Fence.Scaled(0.85f), Surface.Plain);
        var rail = alongX ? new Vector3(length, 0.06f, 0.1f) : new Vector3(0.1f, 0.06f, length);
        kit.Deco(mid + new Vector3(0f, h, 0f), rail, P.Fence, Surface.Plain);
        kit.Deco(mid + new Vector3(0f, 0.1f, 0f), rail, P.Fence, Surface.Plain);
        var dir = Vector3.Normalize(b - a);
        // Posts are spaced from a, and the 0.01 slack keeps one that lands exactly on b. None is
        // forced there: the 28.4 long front run has its last post at 27.5.
        for (float s = 0f; s <= length + 0.01f; s += 2.5f)
        {
            kit.Deco(a + dir * s + new Vector3(0f, h / 2f + 0.05f, 0f), new Vector3(0.1f, h + 0.1f, 0.1f), P.Fence, Surface.Plain);
        }
    }

    private static void BikeShed(SchoolKit kit)
    {
        const float x0 = -27f, x1 = -18f, z0 = 20f, z1 = 24f;
        foreach (float x in (ReadOnlySpan<float>)[x0, (x0 + x1) / 2f, x1])
        {
            kit.Solid(new Vector3(x, 1.2f, z0), new Vector3(0.12f, 2.4f, 0.12f), P.Steel, Surface.Plain);
            kit.Solid(new Vector3(x, 1.2f, z1), new Vector3(0.12f, 2.4f, 0.12f), P.Steel, Surface.Plain);
        }
        kit.DecoBlock(new Vector3(x0 - 0.3f, 2.4f, z0 - 0.4f), new Vector3(x1 + 0.3f, 2.5f, z1 + 0.4f), new Color(110, 150, 190), Surface.Plain);
        // Bikes stand 0.9 apart from x = -26.2 to -19.0, nine in all.
        for (float x = x0 + 0.8f; x < x1 - 0.4f; x += 0.9f)
        {
            // Turns each wheel's axis from Y to X. The cylinder then extends from its base towards
            // -X, so the 0.02 shift, half its 0.04 width, centres it on the frame.
            var wheel = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
            kit.Mesh(Surface.Plain).AddCylinder(0.33f, 0.33f, 0.04f, P.Dark, wheel * Matrix4x4.CreateTranslation(x + 0.02f, 0.34f, z0 + 1.2f), 10);
            kit.Mesh(Surface.Plain).AddCylinder(0.33f, 0.33f, 0.04f, P.Dark, wheel * Matrix4x4.CreateTranslation(x + 0.02f, 0.34f, z0 + 2.3f), 10);
            kit.Deco(new Vector3(x, 0.6f, z0 + 1.75f), new Vector3(0.04f, 0.06f, 1.1f), P.Band, Surface.Plain);
        }
        // One box blocks the whole row of bikes, which are themselves drawn without colliders.
        kit.Hidden(new Vector3((x0 + x1) / 2f, 0.5f, z0 + 1.75f), new Vector3(x1 - x0 - 0.6f, 1f, 1.4f));
    }
}
