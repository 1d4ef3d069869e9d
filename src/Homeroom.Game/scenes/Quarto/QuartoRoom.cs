using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Content.Level;
using P = Homeroom.Game.Scenes.Quarto.QuartoPalette;

namespace Homeroom.Game.Scenes.Quarto;

/// <summary>
/// The player's bedroom, built in code: a 7 × 5.6 m room with a 3 m ceiling, the window on the −Z wall with
/// the desk under it, the bed in the +X/+Z corner, the wardrobe on the +X wall and the door on the −X wall,
/// ajar onto a short landing. The floor is at y = 0 and the room is centred on the origin.
/// </summary>
public static partial class QuartoRoom
{
    public const float MinX = -3.5f, MaxX = 3.5f, MinZ = -2.8f, MaxZ = 2.8f, Height = 3f;
    private const float Wall = 0.2f;

    // Top of the ceiling slab, where the walls end and the roof sits.
    private const float Top = Height + 0.2f;

    // The window: an opening in the −Z wall.
    private const float WindowX0 = -0.9f, WindowX1 = 1.3f, Sill = 0.95f, WindowTop = 2.35f;

    // The doorway: an opening in the −X wall.
    private const float DoorZ0 = 1.0f, DoorZ1 = 2.0f, DoorHeight = 2.1f;
    public const float DoorZ = (DoorZ0 + DoorZ1) / 2f;

    // The landing behind the door.
    private const float LandingX0 = MinX - Wall - 2.2f, LandingZ0 = -0.4f, LandingZ1 = 3.4f;

    /// <summary>Where a new game puts the player: in the middle of the room, facing the door.</summary>
    public static readonly Vector3 PlayerStart = new(1.1f, 0.05f, -0.2f);

    public const float PlayerStartYaw = -68f;

    /// <summary>Centre and size of the volume in front of the doorway where E opens the door.</summary>
    public static readonly Vector3 DoorTriggerCenter = new(MinX + 0.6f, 1f, DoorZ);

    public static readonly Vector3 DoorTriggerSize = new(1.2f, 2f, 1.4f);

    // The wardrobe: its front face and its extent along the +X wall.
    private const float WardrobeFront = MaxX - 0.6f, WardrobeZ0 = -1.75f, WardrobeZ1 = -0.35f;

    /// <summary>Centre and size of the changing booth's volume, in front of the wardrobe's doors.</summary>
    public static readonly Vector3 BoothCenter = new(WardrobeFront - 0.55f, 1f, (WardrobeZ0 + WardrobeZ1) / 2f);

    public static readonly Vector3 BoothSize = new(1.0f, 2f, 1.3f);

    /// <summary>Where the booth's "E" hint hangs: before the wardrobe, over head height.</summary>
    public static readonly Vector3 BoothMarker = new(WardrobeFront - 0.1f, 2.0f, (WardrobeZ0 + WardrobeZ1) / 2f);

    /// <summary>Where the door's "E" hint hangs: in the doorway, a little over head height.</summary>
    public static readonly Vector3 DoorMarker = new(MinX + 0.1f, 1.75f, DoorZ);

    /// <summary>
    /// Sky, ambient light and a morning sun low in front of the window (−Z), so a bright patch of light falls
    /// across the desk and the floor while the rest of the room stays in soft, raised ambient light.
    /// </summary>
    public static Light Daylight(Scene scene)
    {
        var sun = SceneSetup.Daylight(scene, pitch: 36f, yaw: 22f, new Color(198, 190, 186), fogDistance: 120f);
        sun.color = new Color(255, 236, 206);
        sun.intensity = 1.2f;
        sun.shadowStrength = 0.6f;
        return sun;
    }

    /// <summary>Builds the room and the landing into the scene; returns the level's root.</summary>
    public static GameObject Build(Scene scene)
    {
        // One grid cell for the whole flat, so its walls and furniture draw in a handful of batches.
        var level = new LevelBuilder(scene, "Quarto")
        {
            CellSize = new Vector3(16f, 4f, 12f),
            CellOrigin = new Vector3(-8f, -0.5f, -6f),
        };
        Shell(level);
        Window(level);
        Doorway(level);
        Landing(level);
        Bed(level);
        Desk(level);
        Wardrobe(level);
        Shelves(level);
        Posters(level);
        Rug(level);
        Lights(level);
        Clutter(level);
        return level.Build();
    }

    private static void Shell(LevelBuilder level)
    {
        level.Block(new Vector3(LandingX0 - Wall, -0.2f, MinZ - Wall), new Vector3(MaxX + Wall, 0f, MaxZ + Wall), P.Floor, P.Boards);
        // The ceiling glows softly and casts no shadow; a plain roof on it keeps the sun out, and the walls rise to
        // the roof, so sunlight comes in through the window only. The ceiling is drawn only, or the roof's
        // underside would be stripped as hidden and it would cast nothing.
        level.Block(new Vector3(LandingX0 - Wall, Height, MinZ - Wall), new Vector3(MaxX + Wall, Top, MaxZ + Wall), P.Ceiling,
            P.CeilingPaint, solid: false);
        level.Collider(new Vector3((LandingX0 + MaxX) / 2f, (Height + Top) / 2f, 0f), new Vector3(MaxX - LandingX0 + 2f * Wall, Top - Height,
            MaxZ - MinZ + 2f * Wall));
        level.Block(new Vector3(LandingX0 - Wall, Top, MinZ - Wall), new Vector3(MaxX + Wall, Top + 0.1f, MaxZ + Wall), P.Ceiling, P.Paint,
            solid: false);
        // −Z wall, around the window.
        level.Block(new Vector3(MinX - Wall, 0f, MinZ - Wall), new Vector3(WindowX0, Top, MinZ), P.Wall, P.Paint);
        level.Block(new Vector3(WindowX1, 0f, MinZ - Wall), new Vector3(MaxX + Wall, Top, MinZ), P.Wall, P.Paint);
        level.Block(new Vector3(WindowX0, 0f, MinZ - Wall), new Vector3(WindowX1, Sill, MinZ), P.Wall, P.Paint);
        level.Block(new Vector3(WindowX0, WindowTop, MinZ - Wall), new Vector3(WindowX1, Top, MinZ), P.Wall, P.Paint);
        // +Z wall behind the bed, in the accent colour; +X wall behind the start.
        level.Block(new Vector3(MinX - Wall, 0f, MaxZ), new Vector3(MaxX + Wall, Top, MaxZ + Wall), P.AccentWall, P.Paint);
        level.Block(new Vector3(MaxX, 0f, MinZ), new Vector3(MaxX + Wall, Top, MaxZ), P.Wall, P.Paint);
        // −X wall, around the doorway.
        level.Block(new Vector3(MinX - Wall, 0f, MinZ), new Vector3(MinX, Top, DoorZ0), P.Wall, P.Paint);
        level.Block(new Vector3(MinX - Wall, 0f, DoorZ1), new Vector3(MinX, Top, MaxZ), P.Wall, P.Paint);
        level.Block(new Vector3(MinX - Wall, DoorHeight, DoorZ0), new Vector3(MinX, Top, DoorZ1), P.Wall, P.Paint);
        Skirting(level);
        // A cornice where the walls meet the ceiling.
        const float c = 0.06f;
        level.Block(new Vector3(MinX, Height - c, MinZ), new Vector3(MaxX, Height, MinZ + c), P.Trim, P.Props, solid: false);
        level.Block(new Vector3(MinX, Height - c, MaxZ - c), new Vector3(MaxX, Height, MaxZ), P.Trim, P.Props, solid: false);
        level.Block(new Vector3(MinX, Height - c, MinZ), new Vector3(MinX + c, Height, MaxZ), P.Trim, P.Props, solid: false);
        level.Block(new Vector3(MaxX - c, Height - c, MinZ), new Vector3(MaxX, Height, MaxZ), P.Trim, P.Props, solid: false);
    }

    private static void Skirting(LevelBuilder level)
    {
        const float h = 0.1f, d = 0.02f;
        level.Block(new Vector3(MinX, 0f, MinZ), new Vector3(MaxX, h, MinZ + d), P.Trim, P.Props, solid: false);
        level.Block(new Vector3(MinX, 0f, MaxZ - d), new Vector3(MaxX, h, MaxZ), P.Trim, P.Props, solid: false);
        level.Block(new Vector3(MaxX - d, 0f, MinZ), new Vector3(MaxX, h, MaxZ), P.Trim, P.Props, solid: false);
        level.Block(new Vector3(MinX, 0f, MinZ), new Vector3(MinX + d, h, DoorZ0), P.Trim, P.Props, solid: false);
        level.Block(new Vector3(MinX, 0f, DoorZ1), new Vector3(MinX + d, h, MaxZ), P.Trim, P.Props, solid: false);
    }

    private static void Window(LevelBuilder level)
    {
        const float bar = 0.07f, z = MinZ - Wall / 2f, depth = Wall + 0.04f;
        float mid = (WindowX0 + WindowX1) / 2f, height = WindowTop - Sill;
        // The pane glows with the sky and casts nothing, so the sun falls through it.
        level.Box(new Vector3(mid, (Sill + WindowTop) / 2f, z), new Vector3(WindowX1 - WindowX0, height, 0.03f), P.Glass, P.Glow,
            solid: false);
        foreach (float x in (ReadOnlySpan<float>)[WindowX0 + bar / 2f, mid, WindowX1 - bar / 2f])
        {
            level.Box(new Vector3(x, (Sill + WindowTop) / 2f, z), new Vector3(bar, height, depth), P.Trim, P.Props, solid: false);
        }
        foreach (float y in (ReadOnlySpan<float>)[Sill + bar / 2f, Sill + height * 0.65f, WindowTop - bar / 2f])
        {
            level.Box(new Vector3(mid, y, z), new Vector3(WindowX1 - WindowX0, bar, depth), P.Trim, P.Props, solid: false);
        }
        // The sill inside, the curtains drawn back to either side and their rail.
        level.Box(new Vector3(mid, Sill - 0.02f, MinZ + 0.06f), new Vector3(WindowX1 - WindowX0 + 0.2f, 0.04f, 0.16f), P.Trim,
            P.Props, solid: false);
        foreach (float x in (ReadOnlySpan<float>)[WindowX0 - 0.22f, WindowX1 + 0.22f])
        {
            level.Box(new Vector3(x, 1.55f, MinZ + 0.1f), new Vector3(0.36f, 2.1f, 0.08f), P.Curtain, P.Cloth, solid: false);
            level.Box(new Vector3(x, 1.5f, MinZ + 0.15f), new Vector3(0.38f, 0.06f, 0.04f), P.Lamp, P.Props, solid: false);
        }
        // The glass stops the orbit camera, which would otherwise back out through the window.
        level.Collider(new Vector3(mid, (Sill + WindowTop) / 2f, z), new Vector3(WindowX1 - WindowX0, height, Wall));
        level.Mesh(P.Props).AddCylinder(0.018f, 0.018f, WindowX1 - WindowX0 + 1.1f, P.Brass,
            Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(WindowX1 + 0.55f, 2.62f, MinZ + 0.1f), 8);
    }

    private static void Doorway(LevelBuilder level)
    {
        const float bar = 0.07f, x = MinX - Wall / 2f, depth = Wall + 0.05f;
        // The frame around the opening.
        level.Box(new Vector3(x, DoorHeight / 2f, DoorZ0 + bar / 2f), new Vector3(depth, DoorHeight, bar), P.Trim, P.Props, solid: false);
        level.Box(new Vector3(x, DoorHeight / 2f, DoorZ1 - bar / 2f), new Vector3(depth, DoorHeight, bar), P.Trim, P.Props, solid: false);
        level.Box(new Vector3(x, DoorHeight - bar / 2f, DoorZ), new Vector3(depth, bar, DoorZ1 - DoorZ0), P.Trim, P.Props, solid: false);
        // The door stands open onto the landing, hinged on its −Z side.
        const float open = 62f, width = DoorZ1 - DoorZ0 - 2f * bar;
        float a = open * Mathf.Deg2Rad;
        var hinge = new Vector3(MinX - Wall, 0f, DoorZ0 + bar);
        var along = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var turn = Mathf.FromEuler(0f, -open, 0f);
        level.Box(hinge + along * (width / 2f) + new Vector3(0f, (DoorHeight - bar) / 2f, 0f), new Vector3(0.05f, DoorHeight - bar - 0.02f, width),
            turn, P.Door, P.Props);
        level.Box(hinge + along * (width - 0.1f) + new Vector3(0.05f, 1.0f, 0f), new Vector3(0.05f, 0.04f, 0.12f), turn, P.Brass,
            P.Props, solid: false);
        // The player leaves by the door's choice, not on foot.
        level.Collider(new Vector3(x, DoorHeight / 2f, DoorZ), new Vector3(Wall, DoorHeight, DoorZ1 - DoorZ0));
    }

    private static void Landing(LevelBuilder level)
    {
        float x1 = MinX - Wall;
        level.Block(new Vector3(LandingX0, -0.01f, LandingZ0), new Vector3(x1, 0.005f, LandingZ1), P.LandingFloor, P.Boards, solid: false);
        level.Block(new Vector3(LandingX0 - Wall, 0f, LandingZ0 - Wall), new Vector3(LandingX0, Top, LandingZ1 + Wall), P.Landing, P.Paint);
        level.Block(new Vector3(LandingX0, 0f, LandingZ0 - Wall), new Vector3(x1, Top, LandingZ0), P.Landing, P.Paint);
        level.Block(new Vector3(LandingX0, 0f, LandingZ1), new Vector3(x1, Top, LandingZ1 + Wall), P.Landing, P.Paint);
        // A banister along the far side, where the stairs go down.
        var rail = level.Mesh(P.Props);
        float railX = LandingX0 + 0.5f;
        rail.AddBox(new Vector3(railX, 0.95f, (LandingZ0 + LandingZ1) / 2f), new Vector3(0.08f, 0.06f, LandingZ1 - LandingZ0 - 0.8f), P.DarkWood);
        for (float z = LandingZ0 + 0.5f; z <= LandingZ1 - 0.4f; z += 0.25f)
        {
            rail.AddBox(new Vector3(railX, 0.47f, z), new Vector3(0.04f, 0.94f, 0.04f), P.WhiteWood);
        }
        // A framed picture and a plant opposite the door.
        level.Box(new Vector3(LandingX0 + 0.02f, 1.6f, 1.5f), new Vector3(0.03f, 0.7f, 0.9f), P.DarkWood, P.Props, solid: false);
        level.Box(new Vector3(LandingX0 + 0.04f, 1.6f, 1.5f), new Vector3(0.02f, 0.56f, 0.76f), P.PosterGrounds[3], P.Props, solid: false);
        level.Box(new Vector3(LandingX0 + 0.05f, 1.5f, 1.5f), new Vector3(0.02f, 0.2f, 0.76f), P.Plant, P.Props, solid: false);
        Plant(level, new Vector3(x1 - 0.35f, 0f, LandingZ1 - 0.35f), 1.0f);
        // A skylight so the landing is not a dark hole behind the door.
        level.Box(new Vector3((LandingX0 + x1) / 2f, Height - 0.01f, 1.5f), new Vector3(1.0f, 0.02f, 1.2f), P.Glass, P.Glow, solid: false);
    }
}
