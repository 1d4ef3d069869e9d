/*
 * Builds the town's smaller furniture from boxes, cylinders and spheres handed to a CityKit:
 * windows, trees, benches, bicycles, hedges. Pieces that belong to a front are placed through a
 * Frontage, whose coordinates are distance along it, height, and depth, with negative depth
 * standing out from the wall. Solid and Deco turn such a span into a world box, and larger helpers
 * build on them. What should block movement gets a solid block or an invisible Hidden box; the
 * rest is only drawn.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using C = Homeroom.Game.Scenes.City.CityPalette;

namespace Homeroom.Game.Scenes.City;

public static partial class Town
{
    /// <summary>
    /// Converts front coordinates to a world box first, so the same call works whichever way the
    /// front faces. Unlike Deco, the block also takes part in collision.
    /// </summary>
    private static void Solid(CityKit kit, Frontage f, float a0, float y0, float d0, float a1, float y1, float d1, Color color,
        Surface surface)
    {
        var (min, max) = f.Box(a0, y0, d0, a1, y1, d1);
        kit.SolidBlock(min, max, color, surface);
    }

    private static void Deco(CityKit kit, Frontage f, float a0, float y0, float d0, float a1, float y1, float d1, Color color,
        Surface surface)
    {
        var (min, max) = f.Box(a0, y0, d0, a1, y1, d1);
        kit.DecoBlock(min, max, color, surface);
    }

    /// <summary>A glazed window on a front: pane, frame, cross bars and a sill.</summary>
    private static void Window(CityKit kit, Frontage f, float a0, float a1, float y0, float y1, Color glass)
    {
        const float bar = 0.07f;
        float mid = (a0 + a1) / 2f;
        // The pane is the thinnest layer at 0.02, so the frame at 0.06 and the bars at 0.05 stand
        // proud of it instead of sharing its plane.
        Deco(kit, f, a0, y0, -0.02f, a1, y1, 0f, glass, Surface.Glow);
        Deco(kit, f, a0 - bar, y0, -0.06f, a0, y1, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, a1, y0, -0.06f, a1 + bar, y1, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, a0 - bar, y1, -0.06f, a1 + bar, y1 + bar, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, mid - bar / 2f, y0, -0.05f, mid + bar / 2f, y1, 0f, C.Frame, Surface.Plain);
        // The cross bar sits at 60% of the height: a window from 4.55 to 6.05 gets it at 5.45.
        Deco(kit, f, a0, y0 + (y1 - y0) * 0.6f, -0.05f, a1, y0 + (y1 - y0) * 0.6f + bar, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, a0 - 0.12f, y0 - 0.1f, -0.16f, a1 + 0.12f, y0, 0f, C.Frame, Surface.Plain);
    }

    /// <summary>A box of flowers under a window.</summary>
    private static void FlowerBox(CityKit kit, Frontage f, float a0, float a1, float y, int seed)
    {
        // The box starts 0.16 out, where the window sill ends. The seed only picks the first
        // flower colour; it must not be negative, as it feeds an array index.
        Deco(kit, f, a0, y - 0.25f, -0.4f, a1, y - 0.1f, -0.16f, C.Wood, Surface.Planks);
        int i = seed;
        for (float a = a0 + 0.15f; a < a1 - 0.1f; a += 0.25f, i++)
        {
            var at = f.Point(a, y - 0.05f, -0.28f);
            kit.Mesh(Surface.Grass).AddSphere(0.12f, C.Leaves, Matrix4x4.CreateTranslation(at), 6, 4);
            kit.Mesh(Surface.Plain).AddSphere(0.07f, C.Flowers[i % C.Flowers.Length], Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.1f, 0f)), 5, 3);
        }
    }

    private static void Tree(CityKit kit, Vector3 p, Color crown, float size = 1f)
    {
        kit.Mesh(Surface.Planks).AddCylinder(0.3f * size, 0.2f * size, 2.8f * size, C.Trunk, Matrix4x4.CreateTranslation(p), 7);
        // Scale comes before translation in the product, so the crown is flattened about its own
        // centre and then lifted; the other order would squash its height above the ground too.
        kit.Mesh(Surface.Grass).AddSphere(2f * size, crown,
            Matrix4x4.CreateScale(1.1f, 0.8f, 1.1f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 3.6f * size, 0)), 10, 6);
        kit.Mesh(Surface.Grass).AddSphere(1.3f * size, crown.Scaled(1.05f),
            Matrix4x4.CreateTranslation(p + new Vector3(0.9f * size, 4.6f * size, 0.4f * size)), 8, 5);
        kit.Mesh(Surface.Grass).AddSphere(1.2f * size, crown.Scaled(0.93f),
            Matrix4x4.CreateTranslation(p + new Vector3(-1f * size, 4.2f * size, -0.5f * size)), 8, 5);
        // Only the trunk blocks: the box is centred at half of its 2.8 height, and the crown has
        // no collider.
        kit.Hidden(p + new Vector3(0f, 1.4f * size, 0f), new Vector3(0.55f * size, 2.8f * size, 0.55f * size));
    }

    /// <summary>A park bench on a front's frame: its seat faces out of the front.</summary>
    private static void Bench(CityKit kit, Frontage f)
    {
        const float half = 1.1f;
        // The frame's origin is the middle of the bench, and only the seat is solid; the back
        // rails sit at positive depth, behind the sitter.
        var (min, max) = f.Box(-half, 0.42f, -0.3f, half, 0.48f, 0.3f);
        kit.SolidBlock(min, max, C.Wood, Surface.Planks);
        Deco(kit, f, -half, 0.62f, 0.26f, half, 0.74f, 0.32f, C.Wood, Surface.Planks);
        Deco(kit, f, -half, 0.82f, 0.26f, half, 0.94f, 0.32f, C.Wood, Surface.Planks);
        foreach (float a in (ReadOnlySpan<float>)[-half + 0.12f, half - 0.16f])
        {
            Deco(kit, f, a, 0f, -0.26f, a + 0.05f, 0.42f, 0.26f, C.Dark, Surface.Plain);
            Deco(kit, f, a, 0.42f, 0.26f, a + 0.05f, 0.98f, 0.34f, C.Dark, Surface.Plain);
        }
    }

    /// <summary>A bicycle standing on its wheels, its frame along the given horizontal direction.</summary>
    private static void Bicycle(CityKit kit, Vector3 foot, Vector3 along, Color paint)
    {
        const float r = 0.34f, wheelBase = 1.05f;
        // The direction must be level and not zero: a zero vector normalises to NaN, and a tilted
        // one leaves side shorter than one.
        along = Vector3.Normalize(along);
        var side = Vector3.Cross(along, Vector3.UnitY);
        var rear = foot - along * (wheelBase / 2f) + new Vector3(0f, r, 0f);
        var front = foot + along * (wheelBase / 2f) + new Vector3(0f, r, 0f);
        foreach (var hub in (ReadOnlySpan<Vector3>)[rear, front])
        {
            // A wheel is a short cylinder on its side: tyre, then a paler rim inset on each face.
            var up = Vector3.Cross(along, side);
            // The rows send the cylinder's upright axis to side, which stands the wheel on its
            // edge. For along = X, side is Z and up comes out as -Y, which keeps this a pure
            // rotation rather than a mirror image.
            var turn = new Matrix4x4(along.X, along.Y, along.Z, 0f, side.X, side.Y, side.Z, 0f, up.X, up.Y, up.Z, 0f, 0f, 0f, 0f, 1f);
            kit.Mesh(Surface.Plain).AddCylinder(r, r, 0.05f, C.Dark, turn * Matrix4x4.CreateTranslation(hub - side * 0.025f), 10);
            kit.Mesh(Surface.Plain).AddCylinder(r * 0.82f, r * 0.82f, 0.052f, C.Steel, turn * Matrix4x4.CreateTranslation(hub - side * 0.026f), 10);
        }
        var seat = foot + new Vector3(0f, 0.92f, 0f) - along * 0.2f;
        var bars = foot + new Vector3(0f, 1.0f, 0f) + along * 0.42f;
        var crank = foot + new Vector3(0f, 0.3f, 0f) - along * 0.05f;
        Tube(kit, rear, seat, paint);
        Tube(kit, seat, crank, paint);
        Tube(kit, crank, bars - new Vector3(0f, 0.12f, 0f), paint);
        Tube(kit, seat - new Vector3(0f, 0.1f, 0f), bars - new Vector3(0f, 0.1f, 0f), paint);
        Tube(kit, bars, front, paint);
        Tube(kit, rear, crank, paint);
        kit.Deco(seat + new Vector3(0f, 0.04f, 0f), new Vector3(0.16f, 0.05f, 0.16f), C.Dark, Surface.Plain);
        kit.DecoTurned(bars + new Vector3(0f, 0.02f, 0f), side, Vector3.UnitY, new Vector3(0.5f, 0.04f, 0.04f), C.Dark, Surface.Plain);
    }

    private static void Tube(CityKit kit, Vector3 from, Vector3 to, Color color)
    {
        var d = to - from;
        var perpendicular = Vector3.Cross(d, Vector3.UnitY);
        // A vertical tube is parallel to Y, so the cross product vanishes and gives no second
        // axis; X is square to it and is used instead.
        if (perpendicular.LengthSquared() < 1e-6f)
        {
            perpendicular = Vector3.UnitX;
        }
        kit.DecoTurned((from + to) / 2f, d, perpendicular, new Vector3(d.Length(), 0.045f, 0.045f), color, Surface.Plain);
    }

    /// <summary>A row of bicycles in a rack, along X at z, with one collider for the lot.</summary>
    private static void BikeRack(CityKit kit, Vector3 start, int count, float facing)
    {
        for (int i = 0; i < count; i++)
        {
            var foot = start + new Vector3(i * 0.75f, 0f, 0f);
            Bicycle(kit, foot, new Vector3(0.15f * (i % 2 == 0 ? 1f : -1f), 0f, facing), C.Bikes[i % C.Bikes.Length]);
            kit.Mesh(Surface.Plain).AddCylinder(0.025f, 0.025f, 0.6f, C.Steel,
                Matrix4x4.CreateTranslation(foot + new Vector3(0.3f, 0f, -facing * 0.35f)), 5);
        }
        // The rail is centred over the stands: five of them run from 0.3 to 3.3, so its middle is
        // 1.8.
        kit.Deco(start + new Vector3((count - 1) * 0.375f + 0.3f, 0.6f, -facing * 0.35f), new Vector3(count * 0.75f, 0.05f, 0.05f), C.Steel,
            Surface.Plain);
        kit.Hidden(start + new Vector3((count - 1) * 0.375f, 0.5f, 0f), new Vector3(count * 0.75f + 0.2f, 1f, 1.3f));
    }

    /// <summary>A clipped hedge from min to max along the ground.</summary>
    private static void Hedge(CityKit kit, Vector3 min, Vector3 max) => kit.SolidBlock(min, max, C.Hedge, Surface.Grass);
}
