using System.Numerics;
using Homeroom.Game.Content.Level;
using C = Homeroom.Game.Scenes.City.CityPalette;

namespace Homeroom.Game.Scenes.City;

public static partial class Town
{
    private const float HouseWidth = 8f, HouseDepth = 8f, EavesY = 5.6f, RoofRise = 2.4f;

    /// <summary>Houses with front gardens: a row south of the main street, a few at the corner and along the side street.</summary>
    private static void Houses(CityKit kit)
    {
        int index = 0;
        foreach (float x in (ReadOnlySpan<float>)[-6f, 4.5f, 15f, 25.5f, 36f, 46.5f])
        {
            House(kit, At(new Vector3(x, 0f, -PavementEdge - 4f), Vector3.UnitZ, HouseWidth), HouseWidth, 4f, index++);
        }
        foreach (float x in (ReadOnlySpan<float>)[34f, 44f, 52f])
        {
            House(kit, At(new Vector3(x, 0f, PavementEdge + 4f), -Vector3.UnitZ, 7f), 7f, 4f, index++);
        }
        foreach (float z in (ReadOnlySpan<float>)[26f, 36f])
        {
            House(kit, At(new Vector3(SideX1 + PavementWidth + 2f, 0f, z), -Vector3.UnitX, HouseWidth), HouseWidth, 2f, index++);
            House(kit, At(new Vector3(SideX0 - PavementWidth - 2f, 0f, z), Vector3.UnitX, HouseWidth), HouseWidth, 2f, index++);
        }
        // Back gardens: a tree or two behind the rows, seen over the roofs.
        Vector3[] back = [new(-2, 0, -30), new(12, 0, -34), new(30, 0, -29), new(44, 0, -35), new(-20, 0, 30), new(-40, 0, 34), new(-6, 0, 38),
            new(44, 0, 30), new(50, 0, 40), new(-30, 0, 24)];
        for (int i = 0; i < back.Length; i++)
        {
            Tree(kit, back[i], i % 3 == 0 ? C.Sakura : C.Leaves, 1.1f);
        }
    }

    /// <summary>The frontage of a building of this width centred on a point of its facade.</summary>
    private static Frontage At(Vector3 facadeCentre, Vector3 facing, float width)
    {
        var f = new Frontage(facadeCentre, facing);
        return f with { Origin = facadeCentre - f.Along * (width / 2f) };
    }

    /// <summary>A two-storey house under a tiled gable roof, its front door on a garden path through the hedge.</summary>
    private static void House(CityKit kit, Frontage f, float w, float garden, int index)
    {
        var wall = C.Plaster[(index * 2 + 1) % C.Plaster.Length];
        var roof = index % 3 == 2 ? C.RoofSlate : C.RoofTile;
        float door = w / 2f + (index % 2 == 0 ? -1.2f : 1.2f);
        Solid(kit, f, 0f, 0f, 0f, w, EavesY, HouseDepth, wall, C.Wall);
        Deco(kit, f, 0f, 0f, -0.05f, w, 0.45f, 0f, C.Stone, Surface.Concrete);
        Deco(kit, f, 0f, 2.85f, -0.06f, w, 2.95f, 0f, wall.Scaled(0.88f), Surface.Plain);
        // Door with a little canopy and a step.
        Deco(kit, f, door - 0.55f, 0f, -0.05f, door + 0.55f, 2.25f, 0f, C.Doors[(index + 1) % C.Doors.Length], Surface.Plain);
        Deco(kit, f, door - 0.7f, 2.25f, -0.08f, door + 0.7f, 2.35f, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, door - 0.8f, 2.5f, -0.8f, door + 0.8f, 2.6f, 0f, C.Frame, Surface.Plain);
        Deco(kit, f, door - 0.7f, 0f, -0.5f, door + 0.7f, 0.12f, 0f, C.Stone, Surface.Concrete);
        Deco(kit, f, door + 0.35f, 1.05f, -0.1f, door + 0.43f, 1.13f, -0.05f, C.LineYellow, Surface.Plain);
        // Windows: two below, either side of the door; three above.
        float other = door < w / 2f ? w - 2.3f : 2.3f;
        Window(kit, f, other - 0.8f, other + 0.8f, 0.95f, 2.3f, C.GlassWarm);
        float beside = door < w / 2f ? door - 1.9f : door + 1.9f;
        if (beside > 0.9f && beside < w - 0.9f)
        {
            Window(kit, f, beside - 0.5f, beside + 0.5f, 0.95f, 2.3f, C.GlassWarm);
        }
        for (int k = 0; k < 3; k++)
        {
            float a = w * (k + 0.5f) / 3f;
            Window(kit, f, a - 0.6f, a + 0.6f, 3.4f, 4.75f, C.Glass);
            if ((k + index) % 3 == 0)
            {
                FlowerBox(kit, f, a - 0.65f, a + 0.65f, 3.3f, k + index);
            }
        }
        Roof(kit, f, w, wall, roof);
        if (index % 2 == 0)
        {
            Solid(kit, f, w - 1.8f, EavesY + 1f, HouseDepth * 0.62f, w - 1.1f, EavesY + RoofRise + 0.9f, HouseDepth * 0.62f + 0.7f,
                new Color(170, 96, 76), Surface.Bricks);
        }
        Garden(kit, f, w, garden, door, index);
    }

    /// <summary>A gable over the house's full width, covered by two tiled slopes that overhang the walls.</summary>
    private static void Roof(CityKit kit, Frontage f, float w, Color wall, Color tiles)
    {
        const float overhang = 0.45f, thick = 0.14f;
        kit.Gable(f.Point(0f, EavesY, HouseDepth / 2f), f.Along * w, HouseDepth, RoofRise, wall, C.Wall);
        var ridge = f.Point(w / 2f, EavesY + RoofRise, HouseDepth / 2f);
        foreach (float eaveDepth in (ReadOnlySpan<float>)[0f, HouseDepth])
        {
            var eave = f.Point(w / 2f, EavesY, eaveDepth);
            var slope = ridge - eave;
            var down = -Vector3.Normalize(slope);
            var normal = Vector3.Normalize(Vector3.Cross(f.Along, slope));
            if (normal.Y < 0f)
            {
                normal = -normal;
            }
            var centre = (eave + ridge) / 2f + down * (overhang / 2f) + normal * (thick / 2f);
            kit.DecoTurned(centre, f.Along, slope, new Vector3(w + 2f * 0.3f, slope.Length() + overhang, thick), tiles, Surface.Plain);
        }
        kit.DecoTurned(ridge + new Vector3(0f, thick, 0f), f.Along, Vector3.UnitY, new Vector3(w + 0.6f, 0.12f, 0.22f), tiles.Scaled(0.8f),
            Surface.Plain);
    }

    /// <summary>The front garden: a hedge along the pavement with a gap at the path, a lawn, and a shrub or flowers.</summary>
    private static void Garden(CityKit kit, Frontage f, float w, float depth, float door, int index)
    {
        var (lawnMin, lawnMax) = f.Box(0f, 0f, -depth, w, 0.015f, 0f);
        kit.DecoBlock(lawnMin, lawnMax, C.Grass.Scaled(1.05f), Surface.Grass);
        var (pathMin, pathMax) = f.Box(door - 0.6f, 0f, -depth, door + 0.6f, 0.03f, -0.5f);
        kit.DecoBlock(pathMin, pathMax, C.Pavement, C.Paving);
        var (hedgeMin, hedgeMax) = f.Box(0f, 0f, -depth, door - 0.7f, 0.9f, -depth + 0.5f);
        Hedge(kit, hedgeMin, hedgeMax);
        (hedgeMin, hedgeMax) = f.Box(door + 0.7f, 0f, -depth, w, 0.9f, -depth + 0.5f);
        Hedge(kit, hedgeMin, hedgeMax);
        if (depth < 3f)
        {
            return;
        }
        // A round shrub on the lawn, and a bed of flowers under the front window.
        float shrub = door < w / 2f ? w - 1.2f : 1.2f;
        var at = f.Point(shrub, 0.55f, -depth / 2f - 0.3f);
        kit.Mesh(Surface.Grass).AddSphere(0.7f, C.Hedge.Scaled(1.15f), Matrix4x4.CreateTranslation(at), 8, 6);
        kit.Hidden(at, new Vector3(1f, 1.1f, 1f));
        float bed0 = door < w / 2f ? door + 1f : 0.5f, bed1 = door < w / 2f ? w - 0.5f : door - 1f;
        int i = index;
        for (float a = bed0; a < bed1; a += 0.4f, i++)
        {
            var flower = f.Point(a, 0.2f, -0.45f);
            kit.Mesh(Surface.Grass).AddSphere(0.18f, C.Leaves, Matrix4x4.CreateTranslation(flower), 6, 4);
            kit.Mesh(Surface.Plain).AddSphere(0.09f, C.Flowers[i % C.Flowers.Length], Matrix4x4.CreateTranslation(flower + new Vector3(0f, 0.16f, 0f)), 5, 3);
        }
    }
}
