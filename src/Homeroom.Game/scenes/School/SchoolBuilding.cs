using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>
/// The two-storey school, built in code: an entrance hall under a double-height atrium with the stairs,
/// a central corridor on each storey between classrooms, a library and a staff room, and the yard around.
/// The front faces −Z onto the yard; blackboards are on each room's −Z wall, so seated pupils face −Z.
/// </summary>
public static partial class SchoolBuilding
{
    /// <summary>Floor-to-floor height; the upper storey's floor is at this height.</summary>
    public const float StoreyHeight = 3.6f;

    // Wall centre lines: exterior at x = ±12, z = 0 (front) and z = 39 (back); rooms in three rows behind the hall.
    internal const float HalfWidth = 12f;
    internal const float BackZ = 39f;
    internal const float Exterior = 0.3f;
    internal const float Interior = 0.2f;
    internal const float InnerX = HalfWidth - Exterior / 2f;
    internal const float InnerFront = Exterior / 2f;
    internal const float InnerBack = BackZ - Exterior / 2f;
    internal const float CorridorWallX = 1.6f;
    internal const float CorridorHalf = CorridorWallX - Interior / 2f;
    internal const float RoomDepth = 9f;
    internal const float HallBackZ = 12f;
    internal const float SlabUnderside = StoreyHeight - 0.2f;
    internal const float RoofY = 2f * StoreyHeight;

    // The stairs run up the hall's west wall toward +Z: 19 drawn steps, then the gallery floor.
    internal const float StairX0 = -InnerX, StairX1 = -9.45f;
    internal const float StairFirstStep = 2.2f, Tread = 0.31f, Rise = 0.18f;
    internal const int StepCount = 19;
    internal const float GalleryEdge = StairFirstStep + StepCount * Tread;

    /// <summary>Builds the school into the scene and returns where everything is.</summary>
    public static SchoolLayout Build(Scene scene)
    {
        var kit = new SchoolKit(scene);
        Shell(kit);
        Stairs(kit);
        var classrooms = new List<Classroom>();
        foreach (var slot in RoomSlot.All)
        {
            if (slot.IsClassroom)
            {
                classrooms.Add(ClassroomInterior(kit, slot));
            }
        }
        Library(kit, RoomSlot.Library);
        StaffRoom(kit, RoomSlot.StaffRoom);
        Hall(kit);
        Gallery(kit);
        Corridors(kit);
        Yard(kit);
        kit.Build();
        return Layout(classrooms, kit.Solids);
    }

    internal static float FloorY(int storey) => storey * StoreyHeight;

    internal static float CeilingY(int storey) => storey == 0 ? SlabUnderside : RoofY;

    private static Vector3 At(float x, int storey, float z) => new(x, FloorY(storey), z);
}
