/*
 * Gathers the places in the school that people and game events use, such as walking routes,
 * teacher posts, seats and item spots, into one SchoolLayout. Layout takes the built classrooms
 * and solid boxes, adds coordinates that follow the furniture the other methods draw, and calls
 * Routes and Seats for the longer lists. Routes threads each walk through the shared point tables,
 * picking entries by route number modulo table length, so the result is the same on every run. The
 * classrooms must come in the order in which RoomSlot.All lists its classroom slots, because
 * Routes pairs the two lists by index.
 */
using System.Numerics;

namespace Homeroom.Game.Scenes.School;

public static partial class SchoolBuilding
{
    /// <summary>
    /// Seven yard points against eight hall points: the lengths share no factor, so stepping both
    /// by the same k repeats a pair only after 56 steps, well beyond the twenty routes of a kind.
    /// </summary>
    private static readonly Vector3[] FrontYard =
        [new(-6, 0, -5), new(6, 0, -5), new(0, 0, -10), new(-5, 0, -16), new(4.5f, 0, -18), new(-12, 0, -8), new(12, 0, -4)];
    private static readonly Vector3[] SideYard = [new(20, 0, 10), new(23, 0, 26), new(-20, 0, 10), new(-21, 0, 30)];
    private static readonly Vector3[] BackYard = [new(0, 0, 43), new(-13, 0, 44), new(12, 0, 43.5f)];
    private static readonly Vector3[] HallPoints =
        [new(-1, 0, 2.6f), new(-4.5f, 0, 5.5f), new(2.8f, 0, 4.5f), new(5.75f, 0, 4.5f), new(-6, 0, 10.2f), new(6, 0, 9.8f),
            new(0, 0, 8.5f), new(8.25f, 0, 4.5f)];
    private static readonly Vector3[] GalleryPoints = [new(-5, StoreyHeight, 10), new(5, StoreyHeight, 10), new(0, StoreyHeight, 9.6f),
        new(-8, StoreyHeight, 10.4f)];
    /// <summary>
    /// The first point is the middle of the aisle between the two freestanding bookcases, whose
    /// facing sides are at x -8.95 and -7.45. Move it together with them.
    /// </summary>
    private static readonly Vector3[] LibraryPoints = [new(-8.2f, 0, 33.3f), new(-10.4f, 0, 33.3f), new(-5.6f, 0, 37.5f)];
    /// <summary>
    /// Both lie at z 34.2, midway between the desk islands that end at 33.4 and start at 35.0, one
    /// point off either end of the islands.
    /// </summary>
    private static readonly Vector3[] StaffPoints = [new(3f, 0, 34.2f), new(9.6f, 0, 34.2f)];
    /// <summary>
    /// Depths along the corridor from front to back. The last one, 37.6, is where the ground rounds
    /// line up for the back door, so it has to stay last.
    /// </summary>
    private static readonly float[] CorridorZ = [13.4f, 16.5f, 19.5f, 22.4f, 25.5f, 28.5f, 31.4f, 34.5f, 37.6f];
    /// <summary>
    /// Shares its x with StairTop, the middle of the flight, so the straight walk between the two
    /// points stays centred on the ramp.
    /// </summary>
    private static readonly Vector3 StairBottom = new((StairX0 + StairX1) / 2f, 0f, 1.1f);
    private static readonly Vector3 StairTop = new((StairX0 + StairX1) / 2f, StoreyHeight, 9f);

    /// <summary>
    /// Bound to EndSpots: two of the three kinds take an end spot each, so 20 routes per kind use
    /// up all 40 spots. A higher number needs more spots, or the indexing in Routes runs past the
    /// list.
    /// </summary>
    private const int RoutesPerKind = 20;

    /// <summary>
    /// Where the rounds end, one spot per route: two rows across the front court and a file down each side yard,
    /// clear of benches, posts and each other, so no student finishes on a spot another one is still walking to.
    /// </summary>
    private static List<Vector3> EndSpots()
    {
        var spots = new List<Vector3>(2 * RoutesPerKind);
        foreach (float z in (ReadOnlySpan<float>)[-6f, -12f])
        {
            // Eleven spots 2.6 apart run from x -13 to 13, so the two rows give 22.
            for (int i = 0; i < 11; i++)
            {
                spots.Add(new Vector3(-13f + 2.6f * i, 0f, z));
            }
        }
        foreach (float x in (ReadOnlySpan<float>)[-17f, 18f])
        {
            // Nine spots 2.5 apart run from z 8 to 28. The two files add 18, which brings the
            // total to the 40 that Routes indexes.
            for (int i = 0; i < 9; i++)
            {
                spots.Add(new Vector3(x, 0f, 8f + 2.5f * i));
            }
        }
        return spots;
    }

    /// <summary>
    /// Parity picks the side of the corridor and the remainder picks the depth, so any non-negative
    /// index works. Index 11 on storey 1 gives x 0.4 and CorridorZ[2], which is 19.5.
    /// </summary>
    private static Vector3 Corridor(int storey, int index) =>
        At(index % 2 == 0 ? -0.4f : 0.4f, storey, CorridorZ[index % CorridorZ.Length]);

    private static SchoolLayout Layout(List<Classroom> classrooms, IReadOnlyList<SolidBox> solids)
    {
        var slots = new List<RoomSlot>();
        // Keeps the order of RoomSlot.All while dropping rooms that are not classrooms, so that
        // slots[i] and classrooms[i] mean the same room in Routes.
        foreach (var slot in RoomSlot.All)
        {
            if (slot.IsClassroom)
            {
                slots.Add(slot);
            }
        }
        var desks = new List<DeskSeat>();
        foreach (var room in classrooms)
        {
            desks.AddRange(room.Desks);
        }

        var posts = new List<TeacherPost>();
        foreach (var slot in slots)
        {
            // 0.85 from the wall line is on the board side of the podium, which starts 1.2 from
            // the wall's face. Angle 0 looks along +Z to the desks, while 180 looks along −Z.
            posts.Add(new TeacherPost(slot.Name, slot.CorridorByDoor, slot.Point(slot.CenterX, slot.WallZ + 0.85f), 0f));
        }
        posts.Add(new TeacherPost("Entrance", new Vector3(3f, 0f, 8.5f), new Vector3(-2.4f, 0f, 2.4f), 180f));
        posts.Add(new TeacherPost("Gallery", new Vector3(2f, StoreyHeight, 10.5f), new Vector3(-7f, StoreyHeight, 10f), 90f));
        posts.Add(new TeacherPost("Library", new Vector3(-2.6f, 0f, 31.4f), new Vector3(-3.2f, 0f, 37.4f), 180f));
        posts.Add(new TeacherPost("Staff room", StaffPoints[0], new Vector3(6.3f, 0f, 34.2f), 270f));
        posts.Add(new TeacherPost("Gate", new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, -20f), 180f));

        // The front room on the west side of the upper storey. Its podium carries the letters
        // below and its board is one of the things to look at.
        var upperA = new RoomSlot(1, 0, true);
        // In each entry the first point lies on the object and the second at floor level near it.
        // The numbers repeat positions used where the objects are drawn: the library shelf's x of
        // -8.94 is the bookcase side at -8.95 plus the 0.01 by which its books stand out. Moving
        // an object means moving its entry too.
        LookAtPoint[] lookAts =
        [
            new("Notice board", new Vector3(-4f, 1.5f, 11.85f), new Vector3(-4f, 0f, 10.9f)),
            new("Trophy case", new Vector3(5.5f, 1.2f, 11.4f), new Vector3(5.5f, 0f, 10.4f)),
            new("Shoe lockers", new Vector3(4.14f, 1f, 3.5f), new Vector3(3f, 0f, 3.5f)),
            new("Window 1-A", new Vector3(-InnerX - 0.1f, 1.5f, 16.5f), new Vector3(-10.85f, 0f, 16.5f)),
            new("Library shelf", new Vector3(-8.94f, 1.2f, 33.3f), LibraryPoints[0]),
            new("Gallery notice board", new Vector3(-4.5f, StoreyHeight + 1.5f, 11.85f), new Vector3(-4.5f, StoreyHeight, 10.9f)),
            new("Gallery railing", new Vector3(3f, StoreyHeight + 1f, GalleryEdge), new Vector3(3f, StoreyHeight, 9.1f)),
            new("Blackboard 2-A", new Vector3(upperA.CenterX, StoreyHeight + 1.4f, upperA.MinZ + 0.05f),
                upperA.Point(upperA.CenterX - 1f, upperA.WallZ + 0.85f)),
            new("Flagpole", Flagpole + new Vector3(0f, 1.5f, 0f), Flagpole + new Vector3(0f, 0f, 1.1f)),
            new("Vending machine", new Vector3(10.1f, StoreyHeight + 1.3f, 11.1f), new Vector3(10.1f, StoreyHeight, 10.1f)),
        ];

        return new SchoolLayout
        {
            // Far enough in that the camera behind the player stays inside the hall.
            PlayerSpawn = new Placement(new Vector3(0f, 0f, 7f), 0f),
            StudentRoutes = Routes(slots, classrooms),
            Classrooms = classrooms,
            Desks = desks,
            TeacherPosts = posts,
            LookAtPoints = lookAts,
            WeaponSpots =
            [
                new("Staff room counter", new Vector3(InnerX - 0.3f, 0.92f, 38f), new Vector3(10.5f, 0f, 38f)),
                new("Library table", new Vector3(-3.6f, DeskTopY + 0.02f, 32.8f), new Vector3(-3.6f, 0f, 34.2f)),
                new("Back door", new Vector3(0.7f, 0.05f, 38.1f), new Vector3(-0.4f, 0f, 37.6f)),
                new("Shed", Shed + new Vector3(-2.4f, 0.05f, 0f), Shed + new Vector3(-3.4f, 0f, 0f)),
            ],
            CleaningSpot = new LookAtPoint("Sink", new Vector3(InnerX - 0.3f, 0.9f, 37.2f), new Vector3(10.5f, 0f, 37.2f)),
            BloodSpots = [new Vector3(0f, 0f, 25f), new Vector3(0f, StoreyHeight, 31f), new Vector3(-8.2f, 0f, 36.6f)],
            MissionGiverSpot = new Placement(new Vector3(2.6f, 0f, 10.6f), 180f),
            ChangingBoothSpot = new Placement(BoothSpot, 180f),
            // Side by side on one podium: every letter out of reach drains what one in reach fills, so they lie together.
            LetterSpots =
            [
                upperA.Point(upperA.CenterX - 0.18f, upperA.WallZ + 1.55f) + new Vector3(0f, 1.04f, 0f),
                upperA.Point(upperA.CenterX + 0.18f, upperA.WallZ + 1.6f) + new Vector3(0f, 1.04f, 0f),
            ],
            Seats = Seats(),
            GateSpot = new Vector3(0f, 0f, FenceFront + 2.5f),
            SecondFloorViewpoint = new Viewpoint(new Vector3(0f, StoreyHeight, 9.3f), 0f, 5f),
            EntranceHallViewpoint = new Viewpoint(new Vector3(3.5f, 0f, 1f), -50f, 2f),
            Solids = solids,
        };
    }

    /// <summary>Benches in the yard, the hall and the gallery; one chair at each library table; the staff room's chairs.</summary>
    private static List<SeatSpot> Seats()
    {
        // Height of the sitting surface above the storey's floor, passed on for each bench; chairs
        // use ChairSeatY instead.
        const float benchTop = 0.48f;
        var seats = new List<SeatSpot>();
        for (int i = 0; i < YardBenches.Length; i++)
        {
            // The 0.05 shift goes against the direction the sitter faces: −Z for angle 0 here, −X
            // for 90 in the hall and +Z for 180 in the gallery.
            seats.Add(new SeatSpot($"yard bench {i + 1}", YardBenches[i] + new Vector3(0f, 0f, -0.05f), 0f, benchTop));
        }
        seats.Add(new SeatSpot("hall bench", HallBench + new Vector3(-0.05f, 0f, 0f), 90f, benchTop));
        seats.Add(new SeatSpot("gallery bench", GalleryBench + new Vector3(0f, 0f, 0.05f), 180f, benchTop));
        for (int i = 0; i < LibraryTables.Length; i++)
        {
            // Must land on the first chair that Table draws. For a table 1.8 by 0.9 that chair is
            // at x -0.45 and z 0.45 + 0.15 = 0.6 from the centre, the same offset as here.
            var chair = LibraryTables[i] + new Vector3(-0.45f, 0f, LibraryTableSize.Y / 2f + 0.15f);
            seats.Add(new SeatSpot($"library chair {i + 1}", chair, 180f, ChairSeatY));
        }
        for (int i = 0; i < StaffChairX.Length; i++)
        {
            // Reads the same StaffChairX and StaffChairZ that StaffRoom uses to draw the chairs,
            // so the seats follow when those change.
            seats.Add(new SeatSpot($"staff room chair {i + 1}", At(StaffChairX[i], 0, StaffChairZ), 180f, ChairSeatY));
        }
        return seats;
    }

    /// <summary>
    /// Three kinds of walk, twenty of each: to a desk's chair (any storey), a round of the upper storey by the stairs,
    /// and a round of the ground floor out through the back door. Indices step at different rates so no two repeat;
    /// every route ends where no other does: on its own chair, or on its own spot in the yard.
    /// </summary>
    private static List<StudentRoute> Routes(List<RoomSlot> slots, List<Classroom> classrooms)
    {
        var ground = new List<RoomSlot>();
        var upper = new List<RoomSlot>();
        foreach (var slot in slots)
        {
            (slot.Storey == 0 ? ground : upper).Add(slot);
        }
        // Has to be filled before the loop, since the local functions read it. Upper rounds take
        // the even entries and ground rounds the odd ones, so the two kinds cannot meet on a spot.
        var ends = EndSpots();
        var routes = new List<StudentRoute>(RoutesPerKind * 3);
        for (int k = 0; k < RoutesPerKind; k++)
        {
            // The kinds are interleaved, so the first 3n routes hold n of each kind, and a caller
            // that takes only the start of the list still gets an even mix.
            routes.Add(ToDesk(k));
            routes.Add(UpperRound(k));
            routes.Add(GroundRound(k));
        }
        return routes;

        StudentRoute ToDesk(int k)
        {
            // Needs at least one classroom, as a remainder by zero throws. The rounds below need
            // the same of their own storey's list.
            int index = k % slots.Count;
            var slot = slots[index];
            // Routes k and k + n, with n classrooms, share a room, and their desk indices differ
            // by 5n + 3 modulo the 16 desks. After changing the number of rooms or desks, check
            // that this is not a multiple of 16, or two students get the same chair.
            var seat = classrooms[index].Desks[(k * 5 + k / slots.Count * 3) % classrooms[index].Desks.Count];
            var points = new List<Vector3> { FrontYard[k % FrontYard.Length], HallPoints[k % HallPoints.Length] };
            var sameStorey = slot.Storey == 0 ? ground : upper;
            // Only upstairs rooms need the stairs, and bottom must come before top, as the points
            // are walked in list order.
            if (slot.Storey == 1)
            {
                points.Add(StairBottom);
                points.Add(StairTop);
                points.Add(GalleryPoints[k % GalleryPoints.Length]);
            }
            points.Add(Corridor(slot.Storey, k * 2));
            // Passes through the next classroom of the same storey first, wrapping from the last
            // to the first. A storey with a single classroom would give the student's own room
            // here.
            points.Add(sameStorey[(sameStorey.IndexOf(slot) + 1) % sameStorey.Count].Back);
            points.Add(slot.CorridorByDoor);
            points.Add(slot.Door);
            points.Add(k % 2 == 0 ? slot.Window : slot.Front);
            points.Add(seat.Seat);
            // Under the desk, just off the walkable floor: the student stops beside it and the desk sits it down.
            points.Add(seat.RouteEnd);
            return new StudentRoute($"Desk {k + 1} ({slot.Name})", points, seat);
        }

        StudentRoute UpperRound(int k)
        {
            var first = upper[k % upper.Count];
            // Three places on from the first room, so the two differ unless the storey has exactly
            // one or three classrooms.
            var second = upper[(k + 3) % upper.Count];
            // The stairs appear twice, bottom to top and later top to bottom, so the walk changes
            // storey only on the ramp. Odd k starts in a side yard, where k % 4 can only be 1 or
            // 3.
            Vector3[] points =
            [
                k % 2 == 0 ? FrontYard[(k + 3) % FrontYard.Length] : SideYard[k % SideYard.Length],
                HallPoints[(k + 3) % HallPoints.Length],
                StairBottom,
                StairTop,
                GalleryPoints[(k + 1) % GalleryPoints.Length],
                Corridor(1, k),
                first.CorridorByDoor,
                first.Door,
                k % 2 == 0 ? first.Back : first.Window,
                Corridor(1, k + 4),
                second.Front,
                GalleryPoints[(k + 2) % GalleryPoints.Length],
                StairTop,
                StairBottom,
                HallPoints[(k + 5) % HallPoints.Length],
                FrontYard[(k + 5) % FrontYard.Length],
                ends[2 * k],
            ];
            // The null means that no desk belongs to this route, unlike in ToDesk.
            return new StudentRoute($"Upper round {k + 1}", points, null);
        }

        StudentRoute GroundRound(int k)
        {
            var room = ground[k % ground.Count];
            // Even k visits the library and odd k the staff room. Halving k first lets both tables
            // be used in full: k = 0, 2, 4 gives library points 0, 1, 2, and k = 1, 3 gives staff
            // points 0, 1. The last corridor point comes just before the yard so that the walk
            // leaves through the back door.
            Vector3[] points =
            [
                FrontYard[(k + 1) % FrontYard.Length],
                HallPoints[(k + 6) % HallPoints.Length],
                Corridor(0, k + 2),
                room.Door,
                room.Window,
                room.Back,
                Corridor(0, k + 5),
                k % 2 == 0 ? LibraryPoints[k / 2 % LibraryPoints.Length] : StaffPoints[k / 2 % StaffPoints.Length],
                Corridor(0, CorridorZ.Length - 1),
                BackYard[k % BackYard.Length],
                SideYard[(k + 1) % SideYard.Length],
                FrontYard[(k + 4) % FrontYard.Length],
                ends[2 * k + 1],
            ];
            return new StudentRoute($"Ground round {k + 1}", points, null);
        }
    }
}
