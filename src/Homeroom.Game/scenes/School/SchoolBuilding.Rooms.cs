/*
 * Furnishes the classrooms, the library and the staff room, mostly from small boxes placed
 * relative to a room slot. ClassroomInterior also returns a Classroom holding its desk seats,
 * which the layout later turns into routes, while Library and StaffRoom only add geometry to the
 * kit. Shared pieces such as Desk, Chair, Table, Bookcase and NoticeBoard take a position and draw
 * themselves around it. Drawing and collision are separate: the Deco calls only draw, Hidden adds
 * an undrawn collider, and SolidBlock does both. Several positions here are repeated by the
 * layout's seats and spots, so the two must change together.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using P = Homeroom.Game.Scenes.School.SchoolPalette;

namespace Homeroom.Game.Scenes.School;

public static partial class SchoolBuilding
{
    internal const int DeskRows = 4, DeskColumns = 4;
    /// <summary>
    /// Metres between neighbouring desks in both directions, the distance of the first row from the
    /// front wall's centre line, and the height of desk and table tops.
    /// </summary>
    internal const float DeskSpacing = 1.6f, FirstDeskRow = 2.7f, DeskTopY = 0.72f;
    /// <summary>
    /// The collider of one desk. Desk draws its top with the literal sizes 0.6 and 0.45, so change
    /// them together.
    /// </summary>
    internal static readonly Vector3 DeskSize = new(0.6f, DeskTopY, 0.45f);
    /// <summary>
    /// ChairBehind puts the chair on the +Z side of its desk, away from the board. SeatBeside is
    /// half of DeskSpacing, so the standing place is in the middle of the aisle, 0.5 from the desks
    /// on either side.
    /// </summary>
    private const float ChairBehind = 0.35f, SeatBeside = 0.8f;
    /// <summary>
    /// Top of the seat plate that Chair draws: centre 0.43 plus half its 0.03 thickness.
    /// </summary>
    internal const float ChairSeatY = 0.445f;
    /// <summary>
    /// X is the length along X and Y the depth along Z. Library draws tables of this size and Seats
    /// works out the chair position from it.
    /// </summary>
    internal static readonly System.Numerics.Vector2 LibraryTableSize = new(1.8f, 0.9f);

    private static Classroom ClassroomInterior(SchoolKit kit, RoomSlot slot)
    {
        float y = slot.Y, cx = slot.CenterX, wallFace = slot.MinZ, ceiling = CeilingY(slot.Storey);
        // Blackboard with its frame and chalk tray on the front wall; a clock above it.
        var board = new Vector3(cx, y + 1.5f, wallFace + 0.03f);
        // Frame, board and chalk are stacked outwards so that no two faces coincide and flicker.
        // Their fronts lie 0.05, 0.065 and 0.075 from the wall.
        kit.Deco(board, new Vector3(4.2f, 1.3f, 0.04f), P.BoardFrame, P.Props);
        kit.Deco(board + new Vector3(0f, 0f, 0.02f), new Vector3(4.0f, 1.15f, 0.03f), P.Board, P.Wall);
        kit.Deco(new Vector3(cx, y + 0.86f, wallFace + 0.08f), new Vector3(4.0f, 0.04f, 0.12f), P.BoardFrame, P.Props);
        // Storey and row combine into a seed from 0 to 5, which Chalk turns into line lengths.
        Chalk(kit, board + new Vector3(0f, 0f, 0.04f), slot.Row + slot.Storey * 3);
        Clock(kit, new Vector3(cx + 2.8f, y + 2.7f, wallFace + 0.03f), 0.2f, facing: 1f);
        // The teacher's podium in front of the board.
        kit.SolidBlock(new Vector3(cx - 0.6f, y, wallFace + 1.2f), new Vector3(cx + 0.6f, y + 1.0f, wallFace + 1.7f), P.Podium,
            P.Props);
        // Overhangs the podium by 0.03 on each side, and its upper face is at 1.025. The letters
        // in the layout lie at 1.04, just above it.
        kit.Deco(new Vector3(cx, y + 1.01f, wallFace + 1.45f), new Vector3(1.26f, 0.03f, 0.56f), P.DeskTop, P.WoodProps);
        // Notice board at the back, cubbies under it.
        NoticeBoard(kit, new Vector3(cx, y + 1.7f, slot.MaxZ - 0.02f), 3.2f, 1.0f, facing: -1f, seed: slot.Row * 7 + slot.Storey);
        kit.SolidBlock(new Vector3(cx - 2.6f, y, slot.MaxZ - 0.35f), new Vector3(cx - 1.8f, y + 0.9f, slot.MaxZ),
            P.ShoeLocker, P.WoodProps);
        // Potted plant by the window.
        Plant(kit, new Vector3(slot.WindowSideX - slot.IntoRoom * 0.35f, y, slot.MinZ + 0.4f), 0.9f);

        var desks = new List<DeskSeat>(DeskRows * DeskColumns);
        for (int row = 0; row < DeskRows; row++)
        {
            for (int column = 0; column < DeskColumns; column++)
            {
                // Centres the columns on the room: four of them give offsets of -2.4, -0.8, 0.8
                // and 2.4 from cx.
                float x = cx + (column - (DeskColumns - 1) / 2f) * DeskSpacing;
                // Subtracting half the wall's thickness goes back from its face to its centre
                // line, so the rows stand 2.7, 4.3, 5.9 and 7.5 behind that line.
                float z = wallFace - Interior / 2f + FirstDeskRow + row * DeskSpacing;
                Desk(kit, new Vector3(x, y, z), FloorOf(slot));
                var chair = new Vector3(x, y, z + ChairBehind);
                Chair(kit, chair);
                // The points are, in order, the desk, a spot on its top 0.2 towards the pupil
                // (within the half depth of 0.225), the chair and the standing place beside it.
                // Angle 180 faces −Z, towards the board.
                desks.Add(new DeskSeat(slot.Name, row, column, new Vector3(x, y, z), new Vector3(x, y + DeskTopY, z + ChairBehind - 0.15f),
                    chair, new Vector3(x + SeatBeside, y, z + ChairBehind), 180f));
            }
        }
        // Pairs of lamps at 2.5, 4.8 and 7.1 from the front wall line, one on either side of the
        // room's middle.
        for (int i = 0; i < 3; i++)
        {
            float z = slot.WallZ + 2.5f + i * 2.3f;
            Lamp(kit, cx - 2.2f, ceiling, z);
            Lamp(kit, cx + 2.2f, ceiling, z);
        }
        // Both corners are at floor height, so they give the room's ground plan and not its
        // volume. The last point lies just in front of the chalk on the board.
        return new Classroom(slot.Name, slot.Storey, new Vector3(slot.MinX, y, slot.MinZ), new Vector3(slot.MaxX, y, slot.MaxZ),
            new Vector3(cx, y + 1.5f, wallFace + 0.08f), desks);
    }

    /// <summary>A pupil's desk: wood top on four steel legs with a book box; one box collider for the whole.</summary>
    private static void Desk(SchoolKit kit, Vector3 p, (Color Color, Surface Surface) floor)
    {
        kit.ContactShadow(p, DeskSize.X, DeskSize.Z, floor.Color, floor.Surface);
        // Fills the space from the floor to the top, legs included, so nothing can pass under the
        // desk. The box is centred on its position, hence the half height.
        kit.Hidden(p + new Vector3(0f, DeskTopY / 2f, 0f), DeskSize);
        kit.SmallDeco(p + new Vector3(0f, DeskTopY - 0.015f, 0f), new Vector3(0.6f, 0.03f, 0.45f), P.DeskTop, P.Props);
        kit.SmallDeco(p + new Vector3(0f, DeskTopY - 0.09f, -0.03f), new Vector3(0.54f, 0.1f, 0.36f), P.DeskBox, P.Props);
        for (int i = 0; i < 4; i++)
        {
            // The lowest bit of i picks left or right and i < 2 picks the board side, which gives
            // each corner once.
            var leg = new Vector3(i % 2 == 0 ? -0.27f : 0.27f, DeskTopY / 2f - 0.02f, i < 2 ? -0.19f : 0.19f);
            kit.SmallDeco(p + leg, new Vector3(0.03f, DeskTopY - 0.04f, 0.03f), P.Steel, P.Props);
        }
        kit.SmallDeco(p + new Vector3(0f, 0.12f, 0.19f), new Vector3(0.54f, 0.025f, 0.025f), P.Steel, P.Props);
    }

    /// <summary>A pupil's chair facing −Z; drawn only, characters pass it.</summary>
    private static void Chair(SchoolKit kit, Vector3 p)
    {
        kit.SmallDeco(p + new Vector3(0f, 0.43f, 0f), new Vector3(0.38f, 0.03f, 0.36f), P.ChairWood, P.Props);
        kit.SmallDeco(p + new Vector3(0f, 0.72f, 0.17f), new Vector3(0.36f, 0.2f, 0.025f), P.ChairWood, P.Props);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.17f : 0.17f, z = i < 2 ? -0.15f : 0.17f;
            // The two rear legs run on to 0.82 to carry the backrest, which spans 0.62 to 0.82.
            // The front pair ends under the seat plate.
            float top = i < 2 ? 0.42f : 0.82f;
            kit.SmallDeco(p + new Vector3(x, top / 2f, z), new Vector3(0.025f, top, 0.025f), P.Steel, P.Props);
        }
    }

    /// <summary>A few lines of chalk writing, different per room.</summary>
    private static void Chalk(SchoolKit kit, Vector3 board, int seed)
    {
        for (int line = 0; line < 4; line++)
        {
            float width = 0.8f + ((seed * 5 + line * 3) % 7) * 0.25f;
            // Half the width is added so that lines start at the same left edge, -1.7, or -1.4 for
            // odd lines. The longest odd line ends at 0.9 and stays clear of the square that
            // begins at 1.05.
            float x = -1.7f + width / 2f + (line % 2) * 0.3f;
            kit.Deco(board + new Vector3(x, 0.38f - line * 0.22f, 0f), new Vector3(width, 0.035f, 0.01f), P.Chalk, P.Wall);
        }
        kit.Deco(board + new Vector3(1.3f, 0.1f, 0f), new Vector3(0.5f, 0.5f, 0.01f), P.Chalk.Scaled(0.9f), P.Wall);
        // A board-coloured square slightly in front of the chalk one leaves only a 0.03 outline,
        // so it must be the nearer of the two.
        kit.Deco(board + new Vector3(1.3f, 0.1f, 0.005f), new Vector3(0.44f, 0.44f, 0.01f), P.Board, P.Wall);
    }

    /// <summary>A cork board with pinned papers, against a wall facing +Z (1) or −Z (−1).</summary>
    private static void NoticeBoard(SchoolKit kit, Vector3 center, float width, float height, float facing, int seed)
    {
        kit.Deco(center, new Vector3(width + 0.08f, height + 0.08f, 0.04f), P.BoardFrame, P.Props);
        // Multiplying the depth by facing moves each layer away from the wall on either side of a
        // room. With the wrong sign the cork and papers would end up behind the frame.
        kit.Deco(center + new Vector3(0f, 0f, facing * 0.02f), new Vector3(width, height, 0.03f), P.Cork, P.Wall);
        // One paper for each full 0.45 of width: 3.2 gives 7. A board narrower than 0.45 gets
        // none.
        int count = (int)(width / 0.45f);
        for (int i = 0; i < count; i++)
        {
            // Spreads the papers evenly between points 0.3 in from both ends, for width 3.2 from
            // -1.3 to 1.3. The Max keeps a single paper from dividing by zero.
            float x = -width / 2f + 0.3f + i * (width - 0.6f) / MathF.Max(1, count - 1);
            float y = ((seed + i * 3) % 3 - 1) * height * 0.22f;
            // The seed must not be negative, because the remainder would be negative too and index
            // outside the array.
            var paper = P.Papers[(seed + i) % P.Papers.Length];
            kit.Deco(center + new Vector3(x, y, facing * 0.04f), new Vector3(0.3f, 0.38f, 0.01f), paper, P.Wall);
        }
    }

    private static void Plant(SchoolKit kit, Vector3 floor, float height)
    {
        kit.SmallMesh(P.Props).AddCylinder(0.2f, 0.26f, 0.4f, P.Pot, Matrix4x4.CreateTranslation(floor));
        // Scaling comes first, so the sphere stretches about its own centre before it is moved. At
        // height 0.9 its centre is at 0.76 and its lowest point near 0.32, below the 0.4 pot
        // height, so no gap shows.
        kit.SmallMesh(Surface.Grass).AddSphere(0.34f, P.Plant, Matrix4x4.CreateScale(1f, height / 0.7f, 1f) *
            Matrix4x4.CreateTranslation(floor + new Vector3(0f, 0.4f + height * 0.4f, 0f)), 8, 6);
        // The collider has a fixed size whatever the height, so taller leaves can be walked
        // through above 0.6.
        kit.Hidden(floor + new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.6f, 0.5f));
    }

    /// <summary>A bookcase along X or Z, filled with coloured book rows on each open face.</summary>
    private static void Bookcase(SchoolKit kit, Vector3 min, Vector3 max, bool alongX, int shelves, int seed)
    {
        // One solid block is the whole case. The book rows are boxes that run through it and stand
        // out 0.01 on both long sides, so one box serves two faces.
        kit.SolidBlock(min, max, P.Shelf, P.WoodProps);
        float h = (max.Y - min.Y) / shelves;
        for (int s = 0; s < shelves; s++)
        {
            // Books start 0.05 above the shelf line and fill three quarters of its height. With
            // 2.2 over five shelves, h is 0.44 and the books are 0.33 tall. They stay below the
            // next shelf as long as h is over 0.2.
            float y = min.Y + s * h + 0.05f;
            // The colour moves on by one per shelf and the alternative is two further along. The
            // outer thirds share the first and the middle third takes the other.
            var color = P.Books[(seed + s) % P.Books.Length];
            var alt = P.Books[(seed + s + 2) % P.Books.Length];
            if (alongX)
            {
                float third = (max.X - min.X) / 3f;
                for (int k = 0; k < 3; k++)
                {
                    var c = k % 2 == 0 ? color : alt;
                    kit.SmallDecoBlock(new Vector3(min.X + k * third + 0.04f, y, min.Z - 0.01f),
                        new Vector3(min.X + (k + 1) * third - 0.04f, y + h * 0.75f, max.Z + 0.01f), c, P.Props);
                }
            }
            else
            {
                float third = (max.Z - min.Z) / 3f;
                for (int k = 0; k < 3; k++)
                {
                    var c = k % 2 == 0 ? color : alt;
                    kit.SmallDecoBlock(new Vector3(min.X - 0.01f, y, min.Z + k * third + 0.04f),
                        new Vector3(max.X + 0.01f, y + h * 0.75f, min.Z + (k + 1) * third - 0.04f), c, P.Props);
                }
            }
        }
    }

    /// <summary>A table with a solid box for its top down to the floor and chairs drawn around it.</summary>
    private static void Table(SchoolKit kit, Vector3 center, float sizeX, float sizeZ, Color top, bool chairs,
        (Color Color, Surface Surface) floor)
    {
        kit.ContactShadow(center, sizeX, sizeZ, floor.Color, floor.Surface);
        // The collider reaches down to the floor but leaves out the chairs, as Chair only draws.
        kit.Hidden(center + new Vector3(0f, DeskTopY / 2f, 0f), new Vector3(sizeX, DeskTopY, sizeZ));
        kit.Deco(center + new Vector3(0f, DeskTopY - 0.02f, 0f), new Vector3(sizeX, 0.04f, sizeZ), top, P.Props);
        kit.Deco(center + new Vector3(0f, 0.35f, 0f), new Vector3(sizeX * 0.8f, 0.7f, 0.06f), P.Steel, P.Props);
        if (!chairs)
        {
            return;
        }
        // Chairs go along the +Z side only, the first 0.45 from the left end and then every 0.9. A
        // 1.8 table gets two, at -0.45 and 0.45. Seats relies on the first of these.
        for (float x = -sizeX / 2f + 0.45f; x < sizeX / 2f; x += 0.9f)
        {
            Chair(kit, center + new Vector3(x, 0f, sizeZ / 2f + 0.15f));
        }
    }

    private static void Library(SchoolKit kit, RoomSlot slot)
    {
        float y = slot.Y;
        // Tall shelves along the windowless west wall, low ones under the back windows.
        Bookcase(kit, new Vector3(-InnerX, y, slot.MinZ + 0.4f), new Vector3(-InnerX + 0.45f, y + 2.2f, slot.MaxZ - 0.4f), false, 5, 1);
        // At 0.85 this case stays below the 0.9 window sill behind it.
        Bookcase(kit, new Vector3(-InnerX + 0.6f, y, InnerBack - 0.4f), new Vector3(-2.4f, y + 0.85f, InnerBack), true, 2, 3);
        // This case and the next leave an aisle 1.5 wide, which student routes walk through, and
        // the layout's library shelf entry points at this one's east side.
        Bookcase(kit, new Vector3(-9.45f, y, 31.2f), new Vector3(-8.95f, y + 1.8f, 35.4f), false, 4, 2);
        Bookcase(kit, new Vector3(-7.45f, y, 31.2f), new Vector3(-6.95f, y + 1.8f, 35.4f), false, 4, 4);
        foreach (var table in LibraryTables)
        {
            Table(kit, table, LibraryTableSize.X, LibraryTableSize.Y, P.DeskTop, chairs: true, FloorOf(slot));
        }
        Plant(kit, At(-2.3f, 0, 38.2f), 1.0f);
        for (int i = 0; i < 3; i++)
        {
            float z = slot.WallZ + 2.5f + i * 2.3f;
            Lamp(kit, -8.2f, SlabUnderside, z);
            Lamp(kit, -4.2f, SlabUnderside, z);
        }
    }

    private static void StaffRoom(SchoolKit kit, RoomSlot slot)
    {
        float y = slot.Y;
        // Two islands of teachers' desks with papers and screens.
        foreach (float z0 in (ReadOnlySpan<float>)[32.0f, 35.0f])
        {
            kit.SolidBlock(new Vector3(4.5f, y, z0), new Vector3(8.1f, y + 0.74f, z0 + 1.4f), P.Steel, P.Props);
            var (floor, surface) = FloorOf(slot);
            kit.ContactShadow(new Vector3(6.3f, y, z0 + 0.7f), 3.6f, 1.4f, floor, surface);
            kit.DecoBlock(new Vector3(4.45f, y + 0.74f, z0 - 0.05f), new Vector3(8.15f, y + 0.77f, z0 + 1.45f), P.DeskTop, P.Props);
            for (int i = 0; i < 3; i++)
            {
                // Three work places at x 5.1, 6.3 and 7.5, centred on the island's middle at 6.3.
                float x = 5.1f + i * 1.2f;
                kit.SmallDeco(new Vector3(x, y + 0.95f, z0 + 0.7f), new Vector3(0.5f, 0.32f, 0.04f), P.Dark, P.Props);
                // Indexes the paper colours directly, so the palette needs at least three of them.
                kit.SmallDeco(new Vector3(x + 0.3f, y + 0.79f, z0 + 0.3f), new Vector3(0.3f, 0.03f, 0.22f), P.Papers[i], P.Props);
            }
        }
        // Chairs on the far side of the back island, for whoever sits down to mark papers.
        foreach (float x in StaffChairX)
        {
            Chair(kit, At(x, 0, StaffChairZ));
        }
        // Sink counter under the east window, a mop bucket beside it.
        kit.SolidBlock(new Vector3(InnerX - 0.6f, y, 36.0f), new Vector3(InnerX, y + 0.9f, 38.4f), P.Trim, P.Props);
        kit.Deco(new Vector3(InnerX - 0.3f, y + 0.88f, 37.2f), new Vector3(0.45f, 0.06f, 0.7f), P.Steel, P.Props);
        kit.Deco(new Vector3(InnerX - 0.1f, y + 1.05f, 37.2f), new Vector3(0.05f, 0.3f, 0.05f), P.Steel, P.Props);
        kit.Mesh(P.Props).AddCylinder(0.18f, 0.2f, 0.32f, new Color(70, 120, 200), Matrix4x4.CreateTranslation(InnerX - 0.3f, y, 35.5f));
        // The handle is tilted by 0.25 radians about its own origin and only then moved to the
        // bucket. The other order would swing it around the world's X axis.
        kit.Mesh(P.Props).AddCylinder(0.015f, 0.015f, 1.3f, P.Wood, Matrix4x4.CreateRotationX(0.25f) *
            Matrix4x4.CreateTranslation(InnerX - 0.3f, y + 0.1f, 35.5f));
        // Covers the bucket only, so the mop handle does not block anyone.
        kit.Hidden(new Vector3(InnerX - 0.3f, y + 0.2f, 35.5f), new Vector3(0.44f, 0.4f, 0.44f));
        // Whiteboard with the timetable.
        kit.Deco(new Vector3(slot.CenterX, y + 1.5f, slot.MinZ + 0.03f), new Vector3(3.6f, 1.2f, 0.04f), P.Trim, P.Props);
        kit.Deco(new Vector3(slot.CenterX, y + 1.5f, slot.MinZ + 0.05f), new Vector3(3.4f, 1.05f, 0.03f), Color.White, P.Wall);
        // Four ruled lines from 1.85 down to 1.13, inside the white area that spans 0.975 to
        // 2.025.
        for (int r = 0; r < 4; r++)
        {
            kit.Deco(new Vector3(slot.CenterX, y + 1.85f - r * 0.24f, slot.MinZ + 0.07f), new Vector3(3.2f, 0.02f, 0.01f),
                P.Band, P.Wall);
        }
        Plant(kit, At(2.3f, 0, 38.2f), 1.1f);
        for (int i = 0; i < 3; i++)
        {
            float z = slot.WallZ + 2.5f + i * 2.3f;
            Lamp(kit, 4.6f, SlabUnderside, z);
            Lamp(kit, 8.6f, SlabUnderside, z);
        }
    }
}
