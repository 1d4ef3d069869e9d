/*
 * Builds the row of two-storey shops on the north side of the main street. Shops makes a Frontage
 * for each shop, facing the road, lets ShopFront raise the shared shell, front and upper floor,
 * then picks by index the method that adds that trade's emblem and goods. The methods agree on
 * positions only through repeated numbers: the pane runs from 0.55 to 2.95, the door starts at 6.7
 * and the sign board is centred near 3.68. Moving one of these means moving the goods that rely on
 * it.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using C = Homeroom.Game.Scenes.City.CityPalette;

namespace Homeroom.Game.Scenes.City;

public static partial class Town
{
    /// <summary>
    /// Seven shops of 9 from x = -52 make a row that ends at x = 11; the yard walls are worked out
    /// from the same constants.
    /// </summary>
    private const float ShopWidth = 9f, ShopDepth = 10f, ShopHeight = 7.2f;
    private const int ShopCount = 7;
    internal const float ShopsWestX = -52f;

    /// <summary>A row of two-storey shops along the north pavement, from near the west edge to the side street.</summary>
    private static void Shops(CityKit kit)
    {
        for (int i = 0; i < ShopCount; i++)
        {
            var f = new Frontage(new Vector3(ShopsWestX + i * ShopWidth, 0f, PavementEdge), -Vector3.UnitZ);
            ShopFront(kit, f, i);
            // Shop 6 takes the default branch, and so would any later ones: with ShopCount at 8
            // the modulus is 8 too, so index 7 becomes a second bicycle shop.
            switch (i % ShopCount)
            {
                case 0: Bakery(kit, f); break;
                case 1: Cafe(kit, f); break;
                case 2: Florist(kit, f); break;
                case 3: Bookshop(kit, f); break;
                case 4: Grocer(kit, f); break;
                case 5: Toyshop(kit, f); break;
                default: BikeShop(kit, f); break;
            }
        }
        // Behind the row: a wall closing the back yards off from the street's end.
        float back = PavementEdge + ShopDepth;
        kit.SolidBlock(new Vector3(WestX, 0f, back), new Vector3(ShopsWestX, 2f, back + 0.3f), C.Stone, Surface.Concrete);
        kit.SolidBlock(new Vector3(WestX, 0f, PavementEdge), new Vector3(ShopsWestX, 2f, PavementEdge + 0.3f), C.Stone, Surface.Concrete);
        kit.SolidBlock(new Vector3(ShopsWestX + ShopCount * ShopWidth, 0f, back), new Vector3(SideX0 - PavementWidth, 2f, back + 0.3f),
            C.Stone, Surface.Concrete);
        kit.SolidBlock(new Vector3(SideX0 - PavementWidth - 0.3f, 0f, PavementEdge), new Vector3(SideX0 - PavementWidth, 2f, back),
            C.Stone, Surface.Concrete);
    }

    /// <summary>The shell and front of one shop: display window, door, sign board, striped awning, the flat above.</summary>
    private static void ShopFront(CityKit kit, Frontage f, int index)
    {
        // The index wraps round each palette, so a palette may have any length but zero, and the
        // index must not be negative.
        var wall = C.Plaster[index % C.Plaster.Length];
        var awning = C.Awnings[index % C.Awnings.Length];
        const float w = ShopWidth, doorA = w - 2.3f;
        // One solid box fills the whole shop, so there is no inside. Everything on the front then
        // sits at negative depth, as anything behind zero would be buried in it.
        Solid(kit, f, 0f, 0f, 0f, w, ShopHeight, ShopDepth, wall, C.Wall);
        // Ground floor: pilasters, a stall riser under a lit display window, and a half-glazed door.
        Deco(kit, f, 0f, 0f, -0.12f, 0.35f, 3.25f, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, w - 0.35f, 0f, -0.12f, w, 3.25f, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, 0.35f, 0f, -0.1f, doorA - 0.25f, 0.55f, 0f, awning.Scaled(0.75f), Surface.Plain);
        Deco(kit, f, 0.45f, 0.55f, -0.03f, doorA - 0.35f, 2.95f, 0f, C.GlassWarm, Surface.Glow);
        Deco(kit, f, 0.35f, 2.95f, -0.08f, doorA - 0.25f, 3.05f, 0f, C.Frame, Surface.Plain);
        // The mullions split the pane, 0.45 to 6.35, into three: the step is 5.9 / 3 = 1.967,
        // giving bars at 2.417 and 4.383, and the loop stops before one would land on the pane's
        // end.
        for (float a = 0.45f + (doorA - 0.8f) / 3f; a < doorA - 0.5f; a += (doorA - 0.8f) / 3f)
        {
            Deco(kit, f, a - 0.035f, 0.55f, -0.07f, a + 0.035f, 2.95f, 0f, C.Frame, Surface.Plain);
        }
        Deco(kit, f, doorA, 0f, -0.05f, doorA + 1.4f, 2.6f, 0f, C.Doors[index % C.Doors.Length], Surface.Plain);
        Deco(kit, f, doorA + 0.25f, 1.25f, -0.07f, doorA + 1.15f, 2.35f, -0.05f, C.GlassWarm, Surface.Glow);
        Deco(kit, f, doorA + 1.1f, 1.0f, -0.12f, doorA + 1.2f, 1.1f, -0.05f, C.LineYellow, Surface.Plain);
        Deco(kit, f, doorA - 0.1f, 2.6f, -0.08f, doorA + 1.5f, 2.72f, 0f, C.Frame, Surface.Plain);
        // The sign board over the window, with a white border and the shop's emblem at its middle.
        Deco(kit, f, 0.2f, 3.3f, -0.2f, w - 0.2f, 4.05f, 0f, awning, Surface.Plain);
        // This board is 0.08 larger all round but 0.04 shallower than the coloured one, so only a
        // rim of it shows as the border.
        Deco(kit, f, 0.12f, 3.22f, -0.16f, w - 0.12f, 4.13f, -0.01f, C.Frame, Surface.Plain);
        Awning(kit, f, 0.4f, doorA + 1.6f, awning);
        // The flat above: windows with flower boxes, and a cornice.
        int windows = 3;
        float span = (w - 1.2f) / windows;
        for (int k = 0; k < windows; k++)
        {
            // Each window is 1.3 wide and centred in its third of the wall: the span is 2.6, so
            // they start at 1.25, 3.85 and 6.45.
            float a0 = 0.6f + k * span + (span - 1.3f) / 2f;
            Window(kit, f, a0, a0 + 1.3f, 4.55f, 6.05f, C.Glass);
            // Even shops get boxes under the outer two windows, odd shops under the middle one;
            // 4.45 is the underside of the sill.
            if ((k + index) % 2 == 0)
            {
                FlowerBox(kit, f, a0 - 0.05f, a0 + 1.35f, 4.45f, k + index);
            }
        }
        Deco(kit, f, -0.05f, 6.85f, -0.3f, w + 0.05f, 7.25f, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, 0f, 4.2f, -0.08f, w, 4.3f, 0f, wall.Scaled(0.88f), Surface.Plain);
        if (index % 2 == 1)
        {
            Solid(kit, f, w - 2.2f, ShopHeight, 6f, w - 1.4f, ShopHeight + 1.2f, 6.8f, new Color(170, 96, 76), Surface.Bricks);
        }
    }

    /// <summary>A sloping awning of alternating stripes, with a scalloped edge hanging at the front.</summary>
    private static void Awning(CityKit kit, Frontage f, float a0, float a1, Color color)
    {
        const float top = 3.2f, low = 2.6f, reach = 1.7f, stripe = 0.5f;
        var wallTop = f.Point(0f, top, 0f);
        var outLow = f.Point(0f, low, -reach);
        var slope = outLow - wallTop;
        // The sign of this cross product depends on which way the front runs, so it is flipped to
        // point upwards; it serves only to lift the stripes 0.03 off the slope's line.
        var normalOut = Vector3.Cross(f.Along, slope);
        if (normalOut.Y < 0f)
        {
            normalOut = -normalOut;
        }
        // The stripe width is adjusted to fit a whole number: from 0.4 to 8.3 is 7.9, or 15.8
        // stripes, rounded to 16 of 0.494 each. A span of 0.25 or less rounds to none, and then
        // only the arms are drawn.
        int count = (int)MathF.Round((a1 - a0) / stripe);
        float width = (a1 - a0) / count;
        for (int i = 0; i < count; i++)
        {
            var paint = i % 2 == 0 ? color : C.Frame;
            float a = a0 + (i + 0.5f) * width;
            var center = f.Point(a, (top + low) / 2f, -reach / 2f) + Vector3.Normalize(normalOut) * 0.03f;
            kit.DecoTurned(center, f.Along, slope, new Vector3(width, slope.Length(), 0.05f), paint, Surface.Plain);
            Deco(kit, f, a - width / 2f, low - 0.28f, -reach - 0.03f, a + width / 2f, low + 0.02f, -reach + 0.02f, paint, Surface.Plain);
        }
        // Two thin arms hold it out from the wall.
        foreach (float a in (ReadOnlySpan<float>)[a0 + 0.1f, a1 - 0.1f])
        {
            // The arm runs from 2.7 on the wall to 2.6 at the outer edge; it is placed by its
            // midpoint, turned to the line between the ends and made as long as their distance.
            kit.DecoTurned((f.Point(a, 2.7f, 0f) + f.Point(a, low, -reach)) / 2f, f.Point(a, low, -reach) - f.Point(a, 2.7f, 0f), f.Along,
                new Vector3(Vector3.Distance(f.Point(a, 2.7f, 0f), f.Point(a, low, -reach)), 0.04f, 0.04f), C.Dark, Surface.Plain);
        }
    }

    /// <summary>
    /// The point lies at the middle of the sign board and 0.04 in front of its face at -0.2, so
    /// round shapes centred here sink partly into the board.
    /// </summary>
    private static Vector3 Emblem(Frontage f) => f.Point(ShopWidth / 2f, 3.68f, -0.24f);

    private static void Bakery(CityKit kit, Frontage f)
    {
        var bread = new Color(214, 156, 86);
        kit.Mesh(Surface.Plain).AddSphere(0.3f, bread, Matrix4x4.CreateScale(1.6f, 0.8f, 0.5f) * Matrix4x4.CreateTranslation(Emblem(f)), 10, 6);
        // Cakes on two shelves in the window.
        Color[] icing = [new(250, 240, 230), new(246, 190, 206), new(150, 96, 70), new(250, 220, 150)];
        for (int shelf = 0; shelf < 2; shelf++)
        {
            float y = 0.9f + shelf * 0.9f;
            // The pane lies flat on the solid shell, so there is no room behind it: the shelf
            // starts at the pane's face, depth -0.03, and the cakes are partly sunk into the wall.
            Deco(kit, f, 0.6f, y - 0.05f, -0.1f, ShopWidth - 2.9f, y, -0.03f, C.Wood, Surface.Plain);
            for (int k = 0; k < 5; k++)
            {
                var at = f.Point(1.0f + k * 1.05f, y, -0.09f);
                kit.Mesh(Surface.Plain).AddCylinder(0.2f, 0.2f, 0.22f, icing[(k + shelf) % icing.Length], Matrix4x4.CreateTranslation(at), 8);
                kit.Mesh(Surface.Plain).AddSphere(0.05f, Color.Red, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.25f, 0f)), 5, 3);
            }
        }
        SandwichBoard(kit, f.Point(ShopWidth - 2.9f, 0f, -1.4f), new Color(40, 60, 50));
    }

    private static void Cafe(CityKit kit, Frontage f)
    {
        var at = Emblem(f);
        kit.Mesh(Surface.Plain).AddCylinder(0.16f, 0.2f, 0.34f, C.Frame, Matrix4x4.CreateTranslation(at - new Vector3(0f, 0.2f, 0f)), 10);
        kit.Mesh(Surface.Plain).AddCylinder(0.3f, 0.3f, 0.03f, C.Frame, Matrix4x4.CreateTranslation(at - new Vector3(0f, 0.24f, 0f)), 10);
        // Two round tables out front under the awning, a cup on each.
        foreach (float a in (ReadOnlySpan<float>)[1.6f, 4.6f])
        {
            var foot = f.Point(a, KerbHeight, -1.25f);
            kit.Mesh(Surface.Plain).AddCylinder(0.04f, 0.04f, 0.72f, C.Dark, Matrix4x4.CreateTranslation(foot), 6);
            kit.Mesh(Surface.Plain).AddCylinder(0.42f, 0.42f, 0.04f, C.Frame, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.72f, 0f)), 12);
            kit.Mesh(Surface.Plain).AddCylinder(0.09f, 0.07f, 0.12f, C.Frame, Matrix4x4.CreateTranslation(foot + new Vector3(0.1f, 0.76f, 0f)), 6);
            foreach (float side in (ReadOnlySpan<float>)[-0.65f, 0.65f])
            {
                var chair = foot + f.Along * side;
                kit.Deco(chair + new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.05f, 0.4f), C.Wood, Surface.Planks);
                kit.Deco(chair + new Vector3(0f, 0.22f, 0f), new Vector3(0.05f, 0.45f, 0.05f), C.Dark, Surface.Plain);
                // The chair's back goes on the side away from the table. Deco sizes follow the
                // world axes, so the thin side is swapped by hand according to the front's
                // direction.
                kit.Deco(chair + f.Along * (side > 0 ? 0.2f : -0.2f) + new Vector3(0f, 0.7f, 0f),
                    f.Along.X != 0f ? new Vector3(0.04f, 0.5f, 0.4f) : new Vector3(0.4f, 0.5f, 0.04f), C.Wood, Surface.Planks);
            }
            // One box covers the table and both chairs: the chairs reach 0.87 from the middle and
            // the box 0.95.
            kit.Hidden(foot + new Vector3(0f, 0.5f, 0f), f.Along.X != 0f ? new Vector3(1.9f, 1f, 0.9f) : new Vector3(0.9f, 1f, 1.9f));
        }
    }

    private static void Florist(CityKit kit, Frontage f)
    {
        var at = Emblem(f);
        for (int k = 0; k < 5; k++)
        {
            // Five petals stand 72 degrees apart on a ring of 0.17, with cosine along the front
            // and sine upwards, so the flower lies flat to the wall.
            float t = k * MathF.PI * 2f / 5f;
            kit.Mesh(Surface.Plain).AddSphere(0.13f, C.Flowers[0], Matrix4x4.CreateTranslation(at + f.Along * (MathF.Cos(t) * 0.17f) + new Vector3(0f, MathF.Sin(t) * 0.17f, 0f)), 6, 4);
        }
        kit.Mesh(Surface.Plain).AddSphere(0.1f, C.Flowers[1], Matrix4x4.CreateTranslation(at - f.Out * 0.05f), 6, 4);
        // Buckets of flowers on a stepped stand along the front.
        for (int k = 0; k < 6; k++)
        {
            // Odd buckets stand on top of the plank stand at 0.25; even ones start at the pavement
            // inside it, so only the top 0.09 of their 0.34 shows.
            var foot = f.Point(0.9f + k * 0.85f, KerbHeight + (k % 2) * 0.25f, -0.45f);
            kit.Mesh(Surface.Plain).AddCylinder(0.16f, 0.2f, 0.34f, C.Steel, Matrix4x4.CreateTranslation(foot), 8);
            kit.Mesh(Surface.Grass).AddSphere(0.26f, C.Leaves, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.45f, 0f)), 7, 5);
            for (int b = 0; b < 3; b++)
            {
                kit.Mesh(Surface.Plain).AddSphere(0.09f, C.Flowers[(k + b) % C.Flowers.Length],
                    Matrix4x4.CreateTranslation(foot + new Vector3(0.12f * (b - 1), 0.62f, 0.08f * (b % 2))), 5, 3);
            }
        }
        Deco(kit, f, 0.6f, KerbHeight, -0.7f, 5.9f, KerbHeight + 0.25f, -0.2f, C.Wood, Surface.Planks);
        var (min, max) = f.Box(0.6f, 0f, -0.7f, 5.9f, 1f, 0f);
        kit.HiddenBlock(min, max);
    }

    private static void Bookshop(CityKit kit, Frontage f)
    {
        var at = Emblem(f);
        kit.Deco(at - f.Along * 0.16f, Flat(f, 0.3f, 0.42f, 0.06f), C.Frame, Surface.Plain);
        kit.Deco(at + f.Along * 0.16f, Flat(f, 0.3f, 0.42f, 0.06f), C.Frame, Surface.Plain);
        // Rows of books standing in the window.
        for (int shelf = 0; shelf < 3; shelf++)
        {
            float y = 0.75f + shelf * 0.7f;
            Deco(kit, f, 0.6f, y - 0.04f, -0.1f, ShopWidth - 2.9f, y, -0.03f, C.Wood, Surface.Plain);
            int k = shelf * 3;
            for (float a = 0.7f; a < ShopWidth - 3.1f; a += 0.16f, k++)
            {
                // The remainder scatters the heights without a random source, so the window looks
                // the same on every build. It runs from 0 to 10, giving 0.3 to 0.42, well under
                // the 0.66 clear above a shelf: books 0, 1 and 2 get 0.3, 0.348 and 0.396.
                float h = 0.3f + (k * 37 % 11) * 0.012f;
                Deco(kit, f, a, y, -0.09f, a + 0.13f, y + h, -0.04f, BookColors[k % BookColors.Length], Surface.Plain);
            }
        }
    }

    private static readonly Color[] BookColors =
        [new(180, 60, 60), new(60, 90, 160), new(220, 180, 80), new(70, 130, 90), new(140, 90, 150), new(230, 226, 214)];

    private static void Grocer(CityKit kit, Frontage f)
    {
        kit.Mesh(Surface.Plain).AddSphere(0.26f, new Color(210, 40, 40), Matrix4x4.CreateTranslation(Emblem(f)), 10, 6);
        kit.Deco(Emblem(f) + new Vector3(0f, 0.3f, 0f), new Vector3(0.04f, 0.14f, 0.04f), C.Trunk, Surface.Plain);
        // Crates of fruit on a trestle out front.
        Color[] fruit = [new(230, 60, 50), new(250, 170, 40), new(140, 190, 60), new(250, 220, 70), new(120, 60, 130)];
        Deco(kit, f, 0.7f, KerbHeight + 0.55f, -1.1f, 5.8f, KerbHeight + 0.62f, -0.2f, C.Wood, Surface.Planks);
        foreach (float a in (ReadOnlySpan<float>)[0.8f, 5.6f])
        {
            Deco(kit, f, a, KerbHeight, -1.0f, a + 0.1f, KerbHeight + 0.55f, -0.3f, C.Wood, Surface.Planks);
        }
        // One crate for each fruit colour: the count must not exceed the array's five entries,
        // since the index does not wrap.
        for (int k = 0; k < 5; k++)
        {
            float a0 = 0.8f + k * 1.0f;
            Deco(kit, f, a0, KerbHeight + 0.62f, -1.05f, a0 + 0.9f, KerbHeight + 0.82f, -0.25f, C.Wood.Scaled(1.15f), Surface.Planks);
            for (int n = 0; n < 6; n++)
            {
                // Two rows of three: n = 4 gives column 1 and row 1 by integer division, so that
                // fruit lands at a0 + 0.45 and depth -0.8.
                var at = f.Point(a0 + 0.2f + (n % 3) * 0.25f, KerbHeight + 0.88f, -0.45f - (n / 3) * 0.35f);
                kit.Mesh(Surface.Plain).AddSphere(0.1f, fruit[k], Matrix4x4.CreateTranslation(at), 6, 4);
            }
        }
        var (min, max) = f.Box(0.7f, 0f, -1.15f, 5.8f, 1f, 0f);
        kit.HiddenBlock(min, max);
    }

    private static void Toyshop(CityKit kit, Frontage f)
    {
        var at = Emblem(f);
        kit.Mesh(Surface.Plain).AddSphere(0.28f, new Color(250, 210, 60), Matrix4x4.CreateTranslation(at), 10, 6);
        // Slightly larger than the ball but flattened to a quarter of the height, this sphere
        // breaks through only as a blue band round the middle.
        kit.Mesh(Surface.Plain).AddSphere(0.29f, new Color(60, 120, 210), Matrix4x4.CreateScale(1f, 0.25f, 1f) * Matrix4x4.CreateTranslation(at), 10, 4);
        // Balls, blocks and a teddy in the window.
        for (int k = 0; k < 6; k++)
        {
            var foot = f.Point(0.9f + k * 0.85f, 0.6f, -0.1f);
            if (k % 2 == 0)
            {
                kit.Mesh(Surface.Plain).AddSphere(0.22f, C.Awnings[k % C.Awnings.Length], Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.22f, 0f)), 8, 6);
            }
            else
            {
                kit.Deco(foot + new Vector3(0f, 0.16f, 0f), new Vector3(0.32f, 0.32f, 0.32f), C.Awnings[(k + 2) % C.Awnings.Length], Surface.Plain);
                kit.Deco(foot + new Vector3(0f, 0.42f, 0f), new Vector3(0.2f, 0.2f, 0.2f), C.Awnings[(k + 3) % C.Awnings.Length], Surface.Plain);
            }
        }
        var teddy = f.Point(ShopWidth - 3.4f, 1.6f, -0.2f);
        var fur = new Color(170, 120, 80);
        kit.Mesh(Surface.Plain).AddSphere(0.3f, fur, Matrix4x4.CreateTranslation(teddy), 8, 6);
        kit.Mesh(Surface.Plain).AddSphere(0.2f, fur, Matrix4x4.CreateTranslation(teddy + new Vector3(0f, 0.42f, 0f)), 8, 6);
        kit.Mesh(Surface.Plain).AddSphere(0.08f, fur, Matrix4x4.CreateTranslation(teddy + new Vector3(0f, 0.6f, 0f) + f.Along * 0.15f), 6, 4);
        kit.Mesh(Surface.Plain).AddSphere(0.08f, fur, Matrix4x4.CreateTranslation(teddy + new Vector3(0f, 0.6f, 0f) - f.Along * 0.15f), 6, 4);
    }

    private static void BikeShop(CityKit kit, Frontage f)
    {
        var at = Emblem(f);
        foreach (float s in (ReadOnlySpan<float>)[-0.28f, 0.28f])
        {
            // The quarter turn about X lays the cylinder's axis along Z, so the wheels show their
            // faces to the street only on a front that faces along Z, as this row does.
            kit.Mesh(Surface.Plain).AddCylinder(0.2f, 0.2f, 0.05f, C.Frame,
                Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + f.Along * s), 10);
        }
        // BikeRack spaces its bicycles along world X and not along the front, so this too relies
        // on the row's direction.
        BikeRack(kit, f.Point(1.0f, KerbHeight, -0.9f), 5, facing: -1f);
        Bicycle(kit, f.Point(2.5f, 0.55f, -0.12f), f.Along, C.Bikes[1]);
    }

    private static void SandwichBoard(CityKit kit, Vector3 foot, Color board)
    {
        // The two panels lean towards each other: half the height, 0.475, at this slope moves the
        // top 0.136 inwards, from 0.14 to nearly zero, so the tops meet as an A.
        kit.DecoTurned(foot + new Vector3(0f, 0.45f, 0.14f), Vector3.UnitX, new Vector3(0f, 1f, -0.3f), new Vector3(0.6f, 0.95f, 0.04f),
            board, Surface.Plain);
        kit.DecoTurned(foot + new Vector3(0f, 0.45f, -0.14f), Vector3.UnitX, new Vector3(0f, 1f, 0.3f), new Vector3(0.6f, 0.95f, 0.04f),
            board, Surface.Plain);
        kit.Deco(foot + new Vector3(0f, 0.6f, 0.17f), new Vector3(0.4f, 0.03f, 0.04f), C.Frame, Surface.Plain);
        kit.Deco(foot + new Vector3(0f, 0.45f, 0.18f), new Vector3(0.3f, 0.03f, 0.04f), C.Frame, Surface.Plain);
        kit.Hidden(foot + new Vector3(0f, 0.5f, 0f), new Vector3(0.65f, 1f, 0.5f));
    }

    /// <summary>The size of a flat panel on a front: across along it, high, and thick out from it.</summary>
    private static Vector3 Flat(Frontage f, float across, float high, float thick) =>
        f.Along.X != 0f ? new Vector3(across, high, thick) : new Vector3(thick, high, across);
}
