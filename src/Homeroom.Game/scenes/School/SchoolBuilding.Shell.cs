/*
 * Builds the school's fixed body: slabs, walls with their openings, roof edge, floor finishes,
 * lamps and stairs. Shell does the main work, running the wall methods once per storey and then
 * adding the parapet and the floors. Walls are described as a line, a height range and a list of
 * openings, whose heights count from the foot of the wall, so both storeys can share them. Rooms
 * follow a grid of three rows, each RoomDepth deep, starting at HallBackZ, with one room on either
 * side of the corridor. Clock, Lamp and FloorOf also serve the room furnishings.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using P = Homeroom.Game.Scenes.School.SchoolPalette;

namespace Homeroom.Game.Scenes.School;

public static partial class SchoolBuilding
{
    /// <summary>
    /// Default lower and upper edge of a window, measured from the storey's floor. The low bookcase
    /// in the library is made to fit under this sill.
    /// </summary>
    private const float SillHeight = 0.9f, WindowTop = 2.8f;

    /// <summary>Floors, outer walls, room walls, the upper slab and the roof.</summary>
    private static void Shell(SchoolKit kit)
    {
        // The upper floor is one slab over everything behind the atrium; its underside is the ground floor's ceiling.
        kit.SolidBlock(new Vector3(-HalfWidth, SlabUnderside, GalleryEdge), new Vector3(HalfWidth, StoreyHeight, BackZ),
            P.CeilingWhite, P.Ceiling, walkable: true);
        // Reaches 0.15 beyond the building's lines on all sides and is 0.2 thick. Parapet starts
        // from its upper face.
        kit.SolidBlock(new Vector3(-HalfWidth - 0.15f, RoofY, -0.15f), new Vector3(HalfWidth + 0.15f, RoofY + 0.2f, BackZ + 0.15f),
            P.CeilingWhite, P.Ceiling);

        for (int storey = 0; storey < 2; storey++)
        {
            FrontWall(kit, storey);
            BackWall(kit, storey);
            SideWall(kit, storey, west: true);
            SideWall(kit, storey, west: false);
            // Inner walls stop at the ceiling, while the outer walls run the full storey height
            // and so cover the edge of the slab between the storeys.
            float y0 = FloorY(storey), top = CeilingY(storey);
            for (int row = 0; row < 3; row++)
            {
                float z = HallBackZ + row * RoomDepth;
                // One cross wall at the front of each row, in two pieces that leave the corridor
                // free. The last row needs none behind it because the outer back wall closes it.
                kit.WallAlongX(z, -InnerX, -CorridorWallX - Interior / 2f, y0, top, Interior, P.Plaster, P.Wall);
                kit.WallAlongX(z, CorridorWallX + Interior / 2f, InnerX, y0, top, Interior, P.Plaster, P.Wall);
            }
            foreach (float x in (ReadOnlySpan<float>)[-CorridorWallX, CorridorWallX])
            {
                // Starts half a wall thickness before HallBackZ to fill the corner with the first
                // cross wall. The same openings serve both sides, so doors face each other across
                // the corridor.
                kit.WallAlongZ(x, HallBackZ - Interior / 2f, InnerBack, y0, top, Interior, P.Plaster, P.Wall, CorridorOpenings());
            }
        }
        Parapet(kit);
        Floors(kit);
    }

    /// <summary>Per room: front door, a long low window over the corridor lockers, back door.</summary>
    private static Opening[] CorridorOpenings()
    {
        var openings = new Opening[9];
        for (int row = 0; row < 3; row++)
        {
            float z = HallBackZ + row * RoomDepth;
            // Measured from the row's front wall line: a door from 0.6 to 2.2, a window from 2.8
            // to 6.2 with its sill at 1.2, and a door from 6.7 to 8.3. The doors start at height 0
            // so that people can walk through.
            openings[row * 3] = new Opening(z + 0.6f, z + 2.2f, 0f, 2.4f);
            openings[row * 3 + 1] = new Opening(z + 2.8f, z + 6.2f, 1.2f, 2.3f);
            openings[row * 3 + 2] = new Opening(z + 6.7f, z + 8.3f, 0f, 2.4f);
        }
        return openings;
    }

    /// <summary>
    /// Turns a centre and a width into two edges: Window(-7, 2.2) spans -8.1 to -5.9. The glass
    /// flag sets it apart from the plain openings used for doors.
    /// </summary>
    private static Opening Window(float center, float width, float bottom = SillHeight, float top = WindowTop) =>
        new(center - width / 2f, center + width / 2f, bottom, top, Glass: true);

    private static void FrontWall(SchoolKit kit, int storey)
    {
        float y0 = FloorY(storey);
        // The ground storey leaves a 3.2 wide entrance in the middle, without glass. Upstairs
        // there are only windows, with a slightly lower sill of 0.8.
        Opening[] openings = storey == 0
            ? [Window(-10.2f, 2.2f), Window(-7f, 2.2f), Window(-3.6f, 2.2f), new Opening(-1.6f, 1.6f, 0f, 2.6f),
                Window(3.6f, 2.2f), Window(7f, 2.2f), Window(10.2f, 2.2f)]
            : [Window(-9.6f, 2.2f, 0.8f), Window(-6f, 2.2f, 0.8f), Window(-2.4f, 2.2f, 0.8f), Window(2.4f, 2.2f, 0.8f),
                Window(6f, 2.2f, 0.8f), Window(9.6f, 2.2f, 0.8f)];
        // Runs half a wall thickness past both side lines, as the side walls do past the front and
        // back lines, so the corners close.
        kit.WallAlongX(0f, -HalfWidth - Exterior / 2f, HalfWidth + Exterior / 2f, y0, y0 + StoreyHeight, Exterior, P.Facade, P.Wall,
            openings);
        Band(kit, alongX: true, 0f, -HalfWidth - 0.2f, HalfWidth + 0.2f, y0 + StoreyHeight, -1f);
    }

    private static void BackWall(SchoolKit kit, int storey)
    {
        float y0 = FloorY(storey);
        // The back door at the end of the corridor, 1.6 wide. Ground rounds go out through it, so
        // it must stay in line with the corridor points at x -0.4 and 0.4.
        Opening middle = storey == 0 ? new Opening(-0.8f, 0.8f, 0f, 2.4f) : Window(0f, 1.6f);
        Opening[] openings = [Window(-9.9f, 2f), Window(-6.6f, 2f), Window(-3.3f, 2f), middle, Window(3.3f, 2f), Window(6.6f, 2f),
            Window(9.9f, 2f)];
        kit.WallAlongX(BackZ, -HalfWidth - Exterior / 2f, HalfWidth + Exterior / 2f, y0, y0 + StoreyHeight, Exterior, P.Facade, P.Wall,
            openings);
        Band(kit, alongX: true, BackZ, -HalfWidth - 0.2f, HalfWidth + 0.2f, y0 + StoreyHeight, 1f);
    }

    private static void SideWall(SchoolKit kit, int storey, bool west)
    {
        float y0 = FloorY(storey);
        var openings = new List<Opening>();
        // Windows of the part before the rooms. The west wall gets none on the ground storey,
        // because the stairs climb along it.
        if (storey == 1)
        {
            openings.Add(Window(2.4f, 2.2f, 0.8f));
            openings.Add(Window(5.6f, 2.2f, 0.8f));
            openings.Add(Window(10f, 2.2f));
        }
        else if (!west)
        {
            // High windows over the shoe lockers, a full one past them.
            openings.Add(Window(3.2f, 2f, 1.9f, 3f));
            openings.Add(Window(6f, 2f, 1.9f, 3f));
            openings.Add(Window(10f, 2.2f));
        }
        for (int row = 0; row < 3; row++)
        {
            var slot = new RoomSlot(storey, row, west);
            if (slot == RoomSlot.Library)
            {
                continue; // bookshelves line that wall
            }
            float z = HallBackZ + row * RoomDepth;
            // Three windows per room, centred 1.9, 4.5 and 7.1 behind the row's front line, with
            // 0.4 of wall between neighbours.
            openings.Add(Window(z + 1.9f, 2.2f));
            openings.Add(Window(z + 4.5f, 2.2f));
            openings.Add(Window(z + 7.1f, 2.2f));
        }
        float x = west ? -HalfWidth : HalfWidth;
        kit.WallAlongZ(x, -Exterior / 2f, BackZ + Exterior / 2f, y0, y0 + StoreyHeight, Exterior, P.Facade, P.Wall, [.. openings]);
        // The sign points away from the building, −X on the west and +X on the east, so the band
        // sits on the outer face.
        Band(kit, alongX: false, x, -0.2f, BackZ + 0.2f, y0 + StoreyHeight, west ? -1f : 1f);
    }

    /// <summary>A coloured band around the facade at each floor line.</summary>
    private static void Band(SchoolKit kit, bool alongX, float at, float a0, float a1, float y, float outward)
    {
        // Half the wall plus half the band's 0.08 thickness, so the band's inner side just touches
        // the wall's face.
        float mid = (a0 + a1) / 2f, length = a1 - a0, offset = at + outward * (Exterior / 2f + 0.04f);
        // Centred 0.12 below y with a height of 0.24, so the band's upper edge lies exactly on the
        // floor line.
        var center = alongX ? new Vector3(mid, y - 0.12f, offset) : new Vector3(offset, y - 0.12f, mid);
        var size = alongX ? new Vector3(length, 0.24f, 0.08f) : new Vector3(0.08f, 0.24f, length);
        kit.Deco(center, size, storeyBandColor(y), P.Ledge);

        // The band at roof height gets the trim colour. The 0.1 margin avoids comparing computed
        // floats for equality.
        static Color storeyBandColor(float y) => y > RoofY - 0.1f ? P.Trim : P.Band;
    }

    private static void Parapet(SchoolKit kit)
    {
        const float h = 0.7f, t = 0.25f;
        // Stands on the upper face of the roof slab, which is 0.2 thick.
        float y0 = RoofY + 0.2f, x = HalfWidth + 0.05f;
        kit.DecoBlock(new Vector3(-x, y0, -0.2f), new Vector3(x, y0 + h, -0.2f + t), P.Facade, P.Wall);
        kit.DecoBlock(new Vector3(-x, y0, BackZ + 0.2f - t), new Vector3(x, y0 + h, BackZ + 0.2f), P.Facade, P.Wall);
        kit.DecoBlock(new Vector3(-x - 0.05f, y0, -0.2f), new Vector3(-x + t - 0.05f, y0 + h, BackZ + 0.2f), P.Facade, P.Wall);
        kit.DecoBlock(new Vector3(x - t + 0.05f, y0, -0.2f), new Vector3(x + 0.05f, y0 + h, BackZ + 0.2f), P.Facade, P.Wall);
        // The clock tower over the entrance.
        kit.DecoBlock(new Vector3(-2.2f, y0, -0.25f), new Vector3(2.2f, y0 + 2.6f, 2.5f), P.Facade, P.Wall);
        kit.DecoBlock(new Vector3(-2.4f, y0 + 2.6f, -0.45f), new Vector3(2.4f, y0 + 2.8f, 2.7f), P.Band, P.Wall);
        // Set 0.01 in front of the tower's face at z -0.25, facing the yard. With its rim the
        // clock reaches 0.96 from the centre and so fits the tower's 2.6 height.
        Clock(kit, new Vector3(0f, y0 + 1.35f, -0.26f), 0.9f, facing: -1f);
    }

    /// <summary>A round clock face on a wall, facing +Z (facing = 1) or −Z (facing = −1).</summary>
    private static void Clock(SchoolKit kit, Vector3 center, float radius, float facing)
    {
        // A cylinder's axis is Y, so a quarter turn about X lays it along Z, and the sign of
        // facing decides which way its end looks. The turn must come before the move, or the clock
        // would swing away from its centre.
        var turn = Matrix4x4.CreateRotationX(facing * MathF.PI / 2f) * Matrix4x4.CreateTranslation(center);
        kit.Mesh(P.Wall).AddCylinder(radius + 0.06f, radius + 0.06f, 0.05f, P.Dark, turn, 20);
        // Thicker than the dark disc, 0.07 against 0.05, so the face stands out in front and the
        // wider disc shows only as a rim. The hands lie further out still, at 0.08.
        kit.Mesh(Surface.Glow).AddCylinder(radius, radius, 0.07f, P.ClockFace, turn, 20);
        var hands = center + new Vector3(0f, 0f, facing * 0.08f);
        kit.Deco(hands + new Vector3(0f, radius * 0.3f, 0f), new Vector3(radius * 0.08f, radius * 0.6f, 0.02f), P.Dark, P.Wall);
        kit.DecoBox(hands + new Vector3(radius * 0.22f, -radius * 0.1f, 0f), new Vector3(radius * 0.5f, radius * 0.07f, 0.02f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f), P.Dark, P.Wall);
    }

    /// <summary>Drawn floor finishes: tiles in the hall and corridors, wood in the rooms.</summary>
    private static void Floors(SchoolKit kit)
    {
        const float t = SchoolKit.FloorFinish;
        kit.Floor(new Vector3(-InnerX, 0f, InnerFront), new Vector3(InnerX, t, HallBackZ), P.HallFloor, P.TileFloor);
        // The upper finish starts at the gallery's edge, since there is no slab over the front of
        // the hall.
        kit.Floor(new Vector3(-InnerX, StoreyHeight, GalleryEdge), new Vector3(InnerX, StoreyHeight + t, HallBackZ),
            P.HallFloor, P.TileFloor);
        for (int storey = 0; storey < 2; storey++)
        {
            float y = FloorY(storey);
            kit.Floor(new Vector3(-CorridorHalf, y, HallBackZ), new Vector3(CorridorHalf, y + t, InnerBack), P.CorridorFloor,
                P.TileFloor);
        }
        foreach (var slot in RoomSlot.All)
        {
            var (color, surface) = FloorOf(slot);
            kit.Floor(new Vector3(slot.MinX, slot.Y, slot.MinZ), new Vector3(slot.MaxX, slot.Y + t, slot.MaxZ), color, surface);
        }
    }

    /// <summary>The colour and surface of a room's floor finish.</summary>
    private static (Color Color, Surface Surface) FloorOf(RoomSlot slot)
    {
        // Anything that is neither the library nor the staff room gets the classroom finish. Desks
        // and tables pass the same pair to their contact shadows, so a floor changed here carries
        // over to them.
        var color = slot == RoomSlot.Library ? P.LibraryFloor : slot == RoomSlot.StaffRoom ? P.CorridorFloor : P.ClassFloor;
        return (color, slot == RoomSlot.StaffRoom ? P.TileFloor : P.WoodFloor);
    }

    /// <summary>A glowing ceiling lamp panel, long along Z.</summary>
    private static void Lamp(SchoolKit kit, float x, float ceiling, float z, float length = 1.3f)
    {
        kit.Deco(new Vector3(x, ceiling - 0.03f, z), new Vector3(0.42f, 0.06f, length + 0.12f), P.Trim, P.Wall);
        // Its lower face is 0.075 under the ceiling and the frame's is 0.06, so the glowing panel
        // shows below the frame. The light itself sits lower again, at 0.08.
        kit.Deco(new Vector3(x, ceiling - 0.065f, z), new Vector3(0.3f, 0.02f, length), P.Lamp, Surface.Glow);
        // Kept 0.004 off the ceiling so that the two surfaces do not flicker into each other.
        kit.LampHalo(new Vector3(x, ceiling - 0.004f, z), 0.42f, length + 0.12f, P.LampGlow);
        kit.LampLight(new Vector3(x, ceiling - 0.08f, z));
    }

    /// <summary>The flight up the hall's west wall: drawn steps, a solid side and balustrade, a smooth ramp to walk on.</summary>
    private static void Stairs(SchoolKit kit)
    {
        float width = StairX1 - StairX0, midX = (StairX0 + StairX1) / 2f;
        for (int i = 0; i < StepCount; i++)
        {
            // Step i starts i treads after the first and its top is i + 1 rises up, so even the
            // first step is one rise above the hall floor.
            float z0 = StairFirstStep + i * Tread, top = (i + 1) * Rise;
            // Drawn only, as a block from the floor to the step's top. Walking uses the hidden
            // ramp below.
            kit.DecoBlock(new Vector3(StairX0, 0f, z0), new Vector3(StairX1, top, z0 + Tread), i % 2 == 0 ? P.Trim : P.Plaster, P.Wall);
            kit.Deco(new Vector3(midX, top - 0.015f, z0 + 0.03f), new Vector3(width, 0.04f, 0.07f), P.Skirting, P.Wall);
            // The open side is closed down to the floor, so nobody walks in under the flight.
            kit.SolidBlock(new Vector3(StairX1, 0f, z0), new Vector3(StairX1 + 0.12f, top + 0.02f, z0 + Tread), P.Plaster, P.Wall);
        }
        // The ramp's surface runs through the step nosings: from the floor one tread before the first step to the gallery.
        float run = GalleryEdge - (StairFirstStep - Tread), rise = StoreyHeight;
        // The slope's angle and length come from the right triangle of run and rise, so the ramp
        // follows changes to the storey height or the gallery edge.
        float angle = MathF.Atan2(rise, run), length = MathF.Sqrt(run * run + rise * rise);
        // The angle is negative because a positive turn about X would lower the +Z end, and the
        // flight climbs towards +Z.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var mid = new Vector3(midX, rise / 2f, StairFirstStep - Tread + run / 2f);
        // The box is 0.3 thick and its centre is pushed 0.15 down along the normal, which puts its
        // upper face on the slope line itself. The extra 0.1 of length overlaps the floor and the
        // gallery by 0.05 each, measured along the slope.
        kit.HiddenRotated(mid - normal * 0.15f, new Vector3(width, 0.3f, length + 0.1f), tilt, walkable: true);
        // Balustrade along the open side, 0.95 over the ramp, with a wooden handrail.
        var rail = new Vector3(StairX1 + 0.06f, mid.Y, mid.Z) + normal * 0.5f;
        // Centred 0.5 above the slope and 0.9 high, so it spans 0.05 to 0.95 over the ramp and
        // stops people from stepping off the side.
        kit.SolidRotated(rail, new Vector3(0.05f, 0.9f, length), tilt, P.RailGlass, Surface.Glow);
        // Centred 0.97 above the slope and 0.06 thick, so its underside at 0.94 overlaps the glass
        // and leaves no gap.
        kit.DecoBox(rail + normal * 0.47f, new Vector3(0.1f, 0.06f, length + 0.05f), tilt, P.Wood, Surface.Planks);
    }
}
