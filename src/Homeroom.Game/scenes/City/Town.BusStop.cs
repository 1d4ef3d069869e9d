using System.Numerics;
using Homeroom.Game.Content.Level;
using C = Homeroom.Game.Scenes.City.CityPalette;

namespace Homeroom.Game.Scenes.City;

public static partial class Town
{
    /// <summary>The bus shelter: glass back and sides under a green roof, a bench, a timetable, and the stop's sign at the kerb.</summary>
    private static void BusStop(CityKit kit)
    {
        var b = BusShelter;
        const float halfX = 2.6f, back = -0.7f, front = 0.7f, roofY = 2.5f;
        // Glazed back and ends in steel frames.
        kit.SolidBlock(b + new Vector3(-halfX, 0f, back - 0.05f), b + new Vector3(halfX, roofY, back), C.Glass, Surface.Glow);
        kit.Deco(b + new Vector3(0f, 0.1f, back - 0.03f), new Vector3(2f * halfX, 0.2f, 0.1f), C.Steel, Surface.Plain);
        foreach (float x in (ReadOnlySpan<float>)[-halfX, halfX])
        {
            kit.SolidBlock(b + new Vector3(x - 0.03f, 0f, back), b + new Vector3(x + 0.03f, roofY, front - 0.6f), C.Glass, Surface.Glow);
            kit.Solid(b + new Vector3(x, roofY / 2f, front - 0.05f), new Vector3(0.1f, roofY, 0.1f), C.Steel, Surface.Plain);
            kit.Solid(b + new Vector3(x, roofY / 2f, back - 0.02f), new Vector3(0.1f, roofY, 0.1f), C.Steel, Surface.Plain);
        }
        kit.Deco(b + new Vector3(0f, roofY + 0.08f, 0f), new Vector3(2f * halfX + 0.4f, 0.16f, front - back + 0.5f), C.BusGreen, Surface.Plain);
        kit.Deco(b + new Vector3(0f, roofY - 0.08f, front + 0.22f), new Vector3(2f * halfX + 0.4f, 0.2f, 0.06f), C.Frame, Surface.Plain);
        kit.Deco(b + new Vector3(0f, roofY - 0.02f, 0f), new Vector3(2f * halfX - 0.2f, 0.03f, 0.3f), C.LampGlow, Surface.Glow);
        // A bench along the back, and a timetable on the west end.
        kit.SolidBlock(b + new Vector3(-1.8f, 0.42f, back), b + new Vector3(1.8f, 0.48f, back + 0.42f), C.Wood, Surface.Planks);
        foreach (float x in (ReadOnlySpan<float>)[-1.6f, 0f, 1.6f])
        {
            kit.Deco(b + new Vector3(x, 0.21f, back + 0.25f), new Vector3(0.06f, 0.42f, 0.3f), C.Dark, Surface.Plain);
        }
        kit.Deco(b + new Vector3(-halfX + 0.06f, 1.5f, back + 0.5f), new Vector3(0.04f, 0.8f, 0.6f), C.Frame, Surface.Plain);
        for (int row = 0; row < 5; row++)
        {
            kit.Deco(b + new Vector3(-halfX + 0.09f, 1.78f - row * 0.12f, back + 0.5f), new Vector3(0.02f, 0.04f, 0.46f), C.Dark, Surface.Plain);
        }
        // The sign on its pole at the kerb: a yellow disc on a green plate, facing along the street both ways.
        var pole = new Vector3(b.X + halfX + 0.8f, KerbHeight, -RoadHalf - 0.55f);
        kit.Mesh(Surface.Plain).AddCylinder(0.05f, 0.05f, 3f, C.Steel, Matrix4x4.CreateTranslation(pole), 6);
        kit.Deco(pole + new Vector3(0f, 2.6f, 0f), new Vector3(0.06f, 0.7f, 0.7f), C.BusGreen, Surface.Plain);
        kit.Mesh(Surface.Plain).AddCylinder(0.26f, 0.26f, 0.1f, C.LineYellow,
            Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(pole + new Vector3(0.05f, 2.7f, 0f)), 12);
        kit.Deco(pole + new Vector3(0f, 2.7f, 0f), new Vector3(0.12f, 0.14f, 0.3f), C.BusGreen, Surface.Plain);
        kit.Deco(pole + new Vector3(0f, 2.38f, 0f), new Vector3(0.1f, 0.12f, 0.5f), C.Frame, Surface.Plain);
        kit.Hidden(pole + new Vector3(0f, 1.5f, 0f), new Vector3(0.14f, 3f, 0.14f));
    }
}
