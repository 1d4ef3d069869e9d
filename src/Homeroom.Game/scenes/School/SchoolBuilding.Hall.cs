/*
 * Furnishes the shared spaces of the school: the entrance hall, the upper landing above it and the
 * corridors on both storeys. Hall, Gallery and Corridors each lay out one space and write their
 * shapes into the SchoolKit passed to them; ShoeLockers, TrophyCase, ChangingBooth and Bench are
 * the furniture they place. Positions come mostly from the building's own measures, such as
 * HallBackZ, InnerX and StoreyHeight, so much of the furniture follows a wall when it moves, while
 * plain numbers stay put. HallBackZ is a wall's centre line, so subtracting half of Interior gives
 * the face seen from the hall.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using P = Homeroom.Game.Scenes.School.SchoolPalette;

namespace Homeroom.Game.Scenes.School;

public static partial class SchoolBuilding
{
    /// <summary>
    /// ChangingBooth takes just X from this point. The depth of its walls is worked out from
    /// HallBackZ, so a change to Z here leaves the built booth where it is.
    /// </summary>
    internal static readonly Vector3 BoothSpot = new(-7.8f, 0f, 10.8f);

    /// <summary>The entrance hall: shoe lockers, trophy case, notice board, the changing booth, lamps in the atrium.</summary>
    private static void Hall(SchoolKit kit)
    {
        // Rows 0.7 wide with centres 2.5 apart leave aisles of 1.8 to walk through.
        foreach (float x in (ReadOnlySpan<float>)[4.5f, 7f, 9.5f])
        {
            ShoeLockers(kit, new Vector3(x - 0.35f, 0f, 2f), new Vector3(x + 0.35f, 1.5f, 7f), west: true, east: true);
        }
        // This row stands against the east wall, so it gets slots on its west face alone.
        ShoeLockers(kit, new Vector3(InnerX - 0.4f, 0f, 2f), new Vector3(InnerX, 1.5f, 7f), west: true, east: false);
        // Slatted boards by the door where shoes are changed.
        for (int i = 0; i < 6; i++)
        {
            // Boards 0.1 wide at a step of 0.14 leave gaps of 0.04. The sixth ends at z = 2.0,
            // exactly where the locker rows begin.
            kit.DecoBlock(new Vector3(2.6f, 0f, 1.2f + i * 0.14f), new Vector3(10.4f, 0.05f, 1.3f + i * 0.14f), P.ShoeLocker, P.WoodProps);
        }

        TrophyCase(kit, new Vector3(4f, 0f, HallBackZ - Interior / 2f - 0.45f), new Vector3(7f, 1.9f, HallBackZ - Interior / 2f));
        NoticeBoard(kit, new Vector3(-4f, 1.5f, HallBackZ - Interior / 2f - 0.02f), 3f, 1.1f, facing: -1f, seed: 3);
        ChangingBooth(kit);
        Bench(kit, HallBench, alongX: false);
        Plant(kit, new Vector3(-2.3f, 0f, 0.7f), 1.1f);
        Plant(kit, new Vector3(2.3f, 0f, 0.7f), 1.1f);
        Plant(kit, new Vector3(-2.3f, 0f, 11.4f), 1.0f);
        Plant(kit, new Vector3(InnerX - 0.5f, 0f, 11.3f), 1.2f);
        Clock(kit, new Vector3(0f, 4.4f, InnerFront + 0.03f), 0.45f, facing: 1f);
        // Glass doors slid aside in the entrance, and a mat.
        kit.Pane(new Vector3(-2.4f, 1.3f, 0.22f), new Vector3(1.6f, 2.6f, 0.05f), P.Glass);
        kit.Pane(new Vector3(2.4f, 1.3f, 0.22f), new Vector3(1.6f, 2.6f, 0.05f), P.Glass);
        kit.DecoBlock(new Vector3(-1.4f, 0f, -1.4f), new Vector3(1.4f, 0.03f, 0f), P.Dark, P.Props);

        // Lamps under the gallery and hanging in the atrium.
        for (float x = -8f; x <= 8.1f; x += 4f)
        {
            // Five lamps, at x = -8, -4, 0, 4 and 8.
            Lamp(kit, x, SlabUnderside, 10f, 1.0f);
        }
        foreach (float x in (ReadOnlySpan<float>)[-6f, -2f, 2f, 6f])
        {
            for (int i = 0; i < 2; i++)
            {
                // Two bulbs per x, at z = 2.5 and 5.5, make eight in all. The cord is centred 0.95
                // above the bulb and 1.9 long, so it runs from 5.3 up to 7.2.
                var bulb = new Vector3(x, 5.3f, 2.5f + i * 3f);
                kit.Deco(bulb + new Vector3(0f, 0.95f, 0f), new Vector3(0.02f, 1.9f, 0.02f), P.Dark, P.Wall);
                kit.Mesh(P.Wall).AddCylinder(0.34f, 0.12f, 0.22f, P.Trim, Matrix4x4.CreateTranslation(bulb + new Vector3(0f, 0.02f, 0f)));
                kit.Mesh(Surface.Glow).AddSphere(0.22f, P.Lamp, Matrix4x4.CreateTranslation(bulb), 10, 6);
                kit.LampLight(bulb);
            }
        }
    }

    /// <summary>Wooden shoe cubbies, a grid of slots on each open face.</summary>
    private static void ShoeLockers(SchoolKit kit, Vector3 min, Vector3 max, bool west, bool east)
    {
        // The slot heights below are counted from y = 0 and not from min.Y, so min has to lie on
        // the ground floor, as it does for both callers.
        kit.SolidBlock(min, max, P.ShoeLocker, P.WoodProps);
        kit.DecoBlock(new Vector3(min.X - 0.02f, max.Y, min.Z - 0.02f), new Vector3(max.X + 0.02f, max.Y + 0.04f, max.Z + 0.02f),
            P.Shelf, P.Props);
        // True stands for the west face and false for the east one; a face the caller did not ask
        // for is skipped.
        foreach (bool face in (ReadOnlySpan<bool>)[true, false])
        {
            if ((face && !west) || (!face && !east))
            {
                continue;
            }
            // Strips 0.02 thick are centred 0.01 outside the body, so their backs touch it and
            // they stand out without sharing its surface.
            float x = face ? min.X - 0.01f : max.X + 0.01f;
            // For a top at 1.5 this gives five shelf lines, from 0.3 to 1.26. The margin below
            // max.Y keeps a line from landing on the top edge.
            for (float y = 0.3f; y < max.Y - 0.05f; y += 0.24f)
            {
                kit.SmallDeco(new Vector3(x, y, (min.Z + max.Z) / 2f), new Vector3(0.02f, 0.03f, max.Z - min.Z), P.LockerSlot, P.Props);
            }
            for (float z = min.Z + 0.3f; z < max.Z - 0.1f; z += 0.3f)
            {
                // The dividers span from 0.3 to max.Y, leaving the bottom 0.3 to the plain plinth
                // added after them.
                kit.SmallDeco(new Vector3(x, (max.Y + 0.3f) / 2f, z), new Vector3(0.02f, max.Y - 0.3f, 0.03f), P.LockerSlot, P.Props);
            }
            kit.Deco(new Vector3(x, 0.15f, (min.Z + max.Z) / 2f), new Vector3(0.02f, 0.3f, max.Z - min.Z), P.Shelf, P.Props);
        }
    }

    /// <summary>
    /// The front is the min.Z side, where the pane, shelves and cups go, so the case needs its back
    /// toward +Z.
    /// </summary>
    private static void TrophyCase(SchoolKit kit, Vector3 min, Vector3 max)
    {
        kit.SolidBlock(min, max, P.Shelf, P.WoodProps);
        kit.DecoBlock(new Vector3(min.X + 0.08f, min.Y + 0.5f, min.Z - 0.01f), new Vector3(max.X - 0.08f, max.Y - 0.1f, min.Z + 0.02f),
            new Color(120, 140, 150), P.Props);
        for (int shelf = 0; shelf < 2; shelf++)
        {
            float y = min.Y + 0.62f + shelf * 0.6f;
            kit.Deco(new Vector3((min.X + max.X) / 2f, y - 0.03f, min.Z - 0.04f), new Vector3(max.X - min.X - 0.2f, 0.03f, 0.1f), P.Trim,
                P.Props);
            for (float x = min.X + 0.35f; x < max.X - 0.2f; x += 0.55f)
            {
                // Cup height varies by position instead of by chance, so each build looks the
                // same. At x = 4.35 the lower shelf gives 43 % 3 = 1 and a height of 0.28; the
                // upper gives 44 % 3 = 2 and 0.34.
                float h = 0.22f + (((int)(x * 10) + shelf) % 3) * 0.06f;
                var foot = new Vector3(x, y, min.Z - 0.06f);
                kit.SmallMesh(P.Props).AddCylinder(0.05f, 0.05f, 0.05f, P.Dark, Matrix4x4.CreateTranslation(foot));
                kit.SmallMesh(P.Props).AddCylinder(0.02f, 0.07f, h, P.Trophy, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.05f, 0f)), 8);
            }
        }
    }

    /// <summary>A curtained booth against the hall's back wall, open toward the hall.</summary>
    private static void ChangingBooth(SchoolKit kit)
    {
        // The booth's back is the wall face, and it reaches 2.1 into the hall.
        float back = HallBackZ - Interior / 2f, front = back - 2.1f;
        var red = new Color(190, 70, 80);
        kit.SolidBlock(new Vector3(BoothSpot.X - 0.84f, 0f, front), new Vector3(BoothSpot.X - 0.76f, 2.2f, back), P.PlasterWarm, P.Props);
        kit.SolidBlock(new Vector3(BoothSpot.X + 0.76f, 0f, front), new Vector3(BoothSpot.X + 0.84f, 2.2f, back), P.PlasterWarm, P.Props);
        kit.DecoBlock(new Vector3(BoothSpot.X - 0.84f, 2.2f, front), new Vector3(BoothSpot.X + 0.84f, 2.35f, back), red, P.Props);
        kit.Deco(new Vector3(BoothSpot.X, 2.12f, front + 0.06f), new Vector3(1.55f, 0.03f, 0.03f), P.Steel, P.Props);
        // The curtain is drawn to the west side, covering -0.75 to -0.45 from the centre, which
        // leaves about 1.2 of the front open to walk through.
        kit.Deco(new Vector3(BoothSpot.X - 0.6f, 1.15f, front + 0.08f), new Vector3(0.3f, 1.9f, 0.06f), red, P.Props);
        kit.Deco(new Vector3(BoothSpot.X, 1.3f, back - 0.03f), new Vector3(0.7f, 1.4f, 0.03f), P.Glass, Surface.Glow);
    }

    private static void Bench(SchoolKit kit, Vector3 floor, bool alongX)
    {
        var seat = alongX ? new Vector3(2f, 0.06f, 0.45f) : new Vector3(0.45f, 0.06f, 2f);
        var body = alongX ? new Vector3(2f, 0.45f, 0.45f) : new Vector3(0.45f, 0.45f, 2f);
        // One block from the floor to 0.45 stands for the whole bench, while the visible seat and
        // two legs are separate pieces. The legs are 0.42 tall and meet the underside of the seat.
        kit.Hidden(floor + new Vector3(0f, 0.225f, 0f), body);
        kit.Deco(floor + new Vector3(0f, 0.45f, 0f), seat, P.Wood, Surface.Planks);
        var leg = alongX ? new Vector3(0.06f, 0.42f, 0.4f) : new Vector3(0.4f, 0.42f, 0.06f);
        var offset = alongX ? new Vector3(0.85f, 0f, 0f) : new Vector3(0f, 0f, 0.85f);
        kit.Deco(floor + new Vector3(0f, 0.21f, 0f) + offset, leg, P.Steel, P.Props);
        kit.Deco(floor + new Vector3(0f, 0.21f, 0f) - offset, leg, P.Steel, P.Props);
    }

    /// <summary>The upper landing over the hall: a railing along its edge, a notice board, a vending machine.</summary>
    private static void Gallery(SchoolKit kit)
    {
        float y = StoreyHeight;
        // The railing starts just east of StairX1, so it does not run across the stair side.
        kit.SolidBlock(new Vector3(StairX1 + 0.12f, y, GalleryEdge), new Vector3(InnerX, y + 1f, GalleryEdge + 0.06f),
            P.RailGlass, Surface.Glow);
        kit.DecoBlock(new Vector3(StairX1 + 0.1f, y + 0.97f, GalleryEdge - 0.03f), new Vector3(InnerX, y + 1.04f, GalleryEdge + 0.09f),
            P.Wood, Surface.Planks);
        for (float x = StairX1 + 0.3f; x < InnerX; x += 1.5f)
        {
            kit.DecoBlock(new Vector3(x - 0.03f, y, GalleryEdge - 0.01f), new Vector3(x + 0.03f, y + 1f, GalleryEdge + 0.07f), P.Steel,
                P.Props);
        }
        // The slab edge seen from the hall.
        kit.DecoBlock(new Vector3(-InnerX, SlabUnderside - 0.02f, GalleryEdge - 0.04f), new Vector3(InnerX, y + 0.04f, GalleryEdge),
            P.Band, P.Wall);
        NoticeBoard(kit, new Vector3(-4.5f, y + 1.5f, HallBackZ - Interior / 2f - 0.02f), 3f, 1.1f, facing: -1f, seed: 5);
        Bench(kit, GalleryBench, alongX: true);
        kit.SolidBlock(new Vector3(9.6f, y, 11.1f), new Vector3(10.6f, y + 1.85f, 11.9f), new Color(200, 60, 64), P.Props);
        kit.DecoBlock(new Vector3(9.7f, y + 0.9f, 11.08f), new Vector3(10.5f, y + 1.7f, 11.1f), new Color(230, 240, 250), Surface.Glow);
        Plant(kit, new Vector3(-InnerX + 0.55f, y, 11.3f), 1.1f);
        Plant(kit, new Vector3(-2.3f, y, 11.4f), 1.0f);
        for (float x = -8f; x <= 8.1f; x += 4f)
        {
            // The landing's lamps use the same x and z as those under the gallery, but hang from
            // RoofY instead of the slab.
            Lamp(kit, x, RoofY, 10f, 1.0f);
        }
    }

    /// <summary>Low steel lockers under the corridor windows, lamps overhead.</summary>
    private static void Corridors(SchoolKit kit)
    {
        for (int storey = 0; storey < 2; storey++)
        {
            float y = FloorY(storey);
            for (int row = 0; row < 3; row++)
            {
                // Room doors lie 1.4 past the row's wall line (see RoomSlot.Door), so a run from
                // 2.8 to 6.2 keeps clear of them.
                float z0 = HallBackZ + row * RoomDepth + 2.8f, z1 = z0 + 3.4f;
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    float inner = side * (CorridorHalf - 0.4f), outer = side * CorridorHalf;
                    // On the west side the outer x is the smaller one, on the east side the inner,
                    // so Min and Max put the corners in order for both.
                    kit.SolidBlock(new Vector3(MathF.Min(inner, outer), y, z0), new Vector3(MathF.Max(inner, outer), y + 1.0f, z1),
                        P.LockerSteel, P.Props);
                    float face = inner - side * 0.01f;
                    // The step is an eighth of the 3.4 run: seven lines mark eight doors. The
                    // margin stops an eighth line from falling on the end at z1.
                    for (float z = z0 + 0.425f; z < z1 - 0.1f; z += 0.425f)
                    {
                        kit.SmallDeco(new Vector3(face, y + 0.5f, z), new Vector3(0.02f, 0.94f, 0.02f), P.Steel, P.Props);
                    }
                    kit.Deco(new Vector3(face, y + 0.5f, (z0 + z1) / 2f), new Vector3(0.02f, 0.02f, z1 - z0), P.Steel, P.Props);
                }
            }
            for (float z = 14f; z < InnerBack - 1f; z += 3.5f)
            {
                Lamp(kit, 0f, CeilingY(storey), z, 1.1f);
            }
        }
        // A fire extinguisher by the back door.
        kit.Mesh(P.Props).AddCylinder(0.09f, 0.09f, 0.55f, new Color(210, 40, 40), Matrix4x4.CreateTranslation(-1.3f, 0f, InnerBack - 0.2f));
    }
}
