/*
 * Fixed colours and surface settings, shared as static values within the game's assembly. The
 * runtime fills the fields once, before the first of them is read, and no initialiser refers to
 * another field here, so entries can be reordered without changing a value. A colour says nothing
 * about pattern, gloss or shadows: those sit in the separate surface entries, so one colour can be
 * paired with different surfaces.
 */
using Homeroom.Game.Content.Level;

namespace Homeroom.Game.Scenes.School;

/// <summary>The school's colours and surfaces: pale plaster, warm wood, green boards, tiled corridors.</summary>
internal static class SchoolPalette
{
    public static readonly Color Plaster = new(242, 238, 228);
    /// <summary>
    /// Against Plaster, red is 4 higher, green 2 lower and blue 14 lower, and that drop in blue
    /// gives the warmer tone.
    /// </summary>
    public static readonly Color PlasterWarm = new(246, 236, 214);
    public static readonly Color Facade = new(238, 234, 222);
    public static readonly Color Skirting = new(150, 138, 120);
    public static readonly Color Trim = new(206, 210, 214);
    public static readonly Color Band = new(142, 160, 184);
    public static readonly Color Plinth = new(168, 166, 160);
    public static readonly Color CeilingWhite = new(222, 224, 222);
    public static readonly Color RoofGrey = new(132, 140, 150);
    public static readonly Color ClassFloor = new(200, 156, 104);
    public static readonly Color CorridorFloor = new(206, 210, 204);
    public static readonly Color HallFloor = new(214, 206, 190);
    public static readonly Color LibraryFloor = new(170, 112, 84);
    /// <summary>
    /// Only red, green and blue are given, so this entry sets no transparency of its own.
    /// </summary>
    public static readonly Color Glass = new(188, 220, 240);
    public static readonly Color RailGlass = new(214, 232, 238);
    public static readonly Color WindowFrame = new(196, 200, 206);
    public static readonly Color DoorFrame = new(168, 128, 86);
    public static readonly Color SlidingDoor = new(214, 190, 150);
    public static readonly Color Board = new(46, 96, 70);
    public static readonly Color BoardFrame = new(150, 108, 68);
    public static readonly Color Chalk = new(236, 240, 232);
    public static readonly Color DeskTop = new(222, 186, 132);
    public static readonly Color DeskBox = new(120, 128, 138);
    public static readonly Color Steel = new(150, 156, 166);
    public static readonly Color ChairWood = new(196, 146, 92);
    public static readonly Color Podium = new(176, 124, 80);
    public static readonly Color Lamp = new(255, 244, 214);
    /// <summary>
    /// Keeps Lamp's full red but drops green by 18 and blue by 44, so it is the more orange of the
    /// two.
    /// </summary>
    public static readonly Color LampGlow = new(255, 226, 170);
    public static readonly Color LockerSteel = new(178, 196, 210);
    public static readonly Color ShoeLocker = new(204, 170, 124);
    public static readonly Color LockerSlot = new(120, 96, 70);
    public static readonly Color Cork = new(184, 138, 88);
    public static readonly Color Grass = new(108, 168, 82);
    public static readonly Color Paving = new(204, 196, 182);
    public static readonly Color Court = new(196, 164, 130);
    public static readonly Color Trunk = new(112, 80, 60);
    public static readonly Color Sakura = new(246, 186, 206);
    public static readonly Color Leaves = new(84, 150, 78);
    public static readonly Color Fence = new(86, 128, 100);
    public static readonly Color Wood = new(160, 112, 70);
    public static readonly Color Stone = new(160, 160, 164);
    public static readonly Color Pot = new(176, 96, 70);
    public static readonly Color Plant = new(70, 140, 70);
    public static readonly Color ClockFace = new(252, 252, 246);
    public static readonly Color Dark = new(52, 54, 60);
    public static readonly Color Trophy = new(232, 190, 70);
    public static readonly Color Shelf = new(150, 104, 66);

    /// <summary>
    /// Being readonly fixes the array, not its elements: writing to a slot would change the colour
    /// for every reader. It has five entries, so an index must stay within 0 to 4.
    /// </summary>
    public static readonly Color[] Papers = [new(250, 240, 200), new(240, 200, 200), new(200, 226, 246), new(214, 240, 206), Color.White];
    /// <summary>
    /// Six entries against five in Papers, so wrap an index by this array's own Length: 5 is valid
    /// here and out of range there.
    /// </summary>
    public static readonly Color[] Books = [new(180, 60, 60), new(60, 90, 160), new(220, 180, 80), new(70, 130, 90), new(140, 90, 150), new(230, 226, 214)];

    /// <summary>Walls, slabs and roofs cast shadows: the sun reaches the rooms only through glazing and open doors.</summary>
    public static readonly Surface Wall = new(SurfacePattern.None);
    public static readonly Surface WallNoise = new(SurfacePattern.Noise, 1.5f);
    /// <summary>
    /// Equal in value to Wall but a separate entry, so ceilings can change without touching the
    /// walls.
    /// </summary>
    public static readonly Surface Ceiling = new(SurfacePattern.None);
    /// <summary>Sill ledges and facade bands: their shadows would be thinner than a shadow-map texel and break into dashes.</summary>
    public static readonly Surface Ledge = new(SurfacePattern.None, CastShadows: false);
    /// <summary>
    /// Floors switch shadow casting off by name, while Wall leaves that argument at its default.
    /// </summary>
    public static readonly Surface WoodFloor = new(SurfacePattern.Planks, 0.6f, Gloss: 0.3f, CastShadows: false);
    public static readonly Surface TileFloor = new(SurfacePattern.Tiles, 0.6f, Gloss: 0.4f, CastShadows: false);
    public static readonly Surface Props = Surface.Plain;
    public static readonly Surface WoodProps = Surface.Planks;
}
