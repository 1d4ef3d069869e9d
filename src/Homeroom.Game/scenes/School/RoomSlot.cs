using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>One of the six rooms per storey: row 0..2 from the hall back, west or east of the corridor.</summary>
internal readonly record struct RoomSlot(int Storey, int Row, bool West)
{
    public static readonly RoomSlot Library = new(0, 2, true);
    public static readonly RoomSlot StaffRoom = new(0, 2, false);

    public static IEnumerable<RoomSlot> All
    {
        get
        {
            for (int storey = 0; storey < 2; storey++)
            {
                for (int row = 0; row < 3; row++)
                {
                    yield return new RoomSlot(storey, row, true);
                    yield return new RoomSlot(storey, row, false);
                }
            }
        }
    }

    public bool IsClassroom => this != Library && this != StaffRoom;

    /// <summary>"1-A" style: storey number, then a letter by row and side.</summary>
    public string Name => $"{Storey + 1}-{(char)('A' + Row * 2 + (West ? 0 : 1))}";

    /// <summary>Centre line of the wall in front of the room (the blackboard wall).</summary>
    public float WallZ => SchoolBuilding.HallBackZ + Row * SchoolBuilding.RoomDepth;

    public float MinZ => WallZ + SchoolBuilding.Interior / 2f;

    public float MaxZ => MathF.Min(WallZ + SchoolBuilding.RoomDepth - SchoolBuilding.Interior / 2f, SchoolBuilding.InnerBack);

    public float MinX => West ? -SchoolBuilding.InnerX : SchoolBuilding.CorridorWallX + SchoolBuilding.Interior / 2f;

    public float MaxX => West ? -SchoolBuilding.CorridorWallX - SchoolBuilding.Interior / 2f : SchoolBuilding.InnerX;

    public float CenterX => (MinX + MaxX) / 2f;

    /// <summary>Inner face of the corridor wall and the unit step from it into the room.</summary>
    public float CorridorSideX => West ? MaxX : MinX;

    public float IntoRoom => West ? -1f : 1f;

    public float WindowSideX => West ? MinX : MaxX;

    public float Y => SchoolBuilding.FloorY(Storey);

    public Vector3 Point(float x, float z) => new(x, Y, z);

    /// <summary>Just inside the front door.</summary>
    public Vector3 Door => Point(CorridorSideX + IntoRoom * 0.8f, WallZ + 1.4f);

    /// <summary>The corridor in front of the front door, a little to the room's side.</summary>
    public Vector3 CorridorByDoor => Point(IntoRoom * 0.4f, WallZ + 1.4f);

    public Vector3 Back => Point(CenterX, MaxZ - 0.5f);

    public Vector3 Window => Point(WindowSideX - IntoRoom * 1.0f, WallZ + 5f);

    public Vector3 Front => Point(CenterX - IntoRoom * 2.0f, WallZ + 1.0f);
}
