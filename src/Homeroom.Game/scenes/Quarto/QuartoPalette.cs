/*
 * Holds the colours and surface finishes that the QuartoRoom builder draws with, so the look of
 * the room is changed here and its shape there. Colours are picked by name, or by index from the
 * three arrays, and are paired with a surface in each call to the level builder. Several entries
 * serve more than one object, so changing one can recolour something unrelated to its name.
 */
using Homeroom.Game.Content.Level;

namespace Homeroom.Game.Scenes.Quarto;

/// <summary>The bedroom's colours and surfaces: pale blue walls, a peach wall behind the bed, honey floorboards.</summary>
internal static class QuartoPalette
{
    public static readonly Color Wall = new(178, 208, 232);
    public static readonly Color AccentWall = new(244, 204, 184);
    public static readonly Color Landing = new(234, 226, 206);
    public static readonly Color Ceiling = new(228, 226, 220);
    public static readonly Color Floor = new(190, 138, 90);
    public static readonly Color LandingFloor = new(150, 104, 70);
    public static readonly Color Trim = new(246, 244, 238);
    public static readonly Color Glass = new(196, 226, 248);
    public static readonly Color Door = new(226, 214, 192);
    public static readonly Color Brass = new(214, 176, 82);
    public static readonly Color Wood = new(176, 124, 80);
    public static readonly Color DarkWood = new(118, 82, 56);
    public static readonly Color WhiteWood = new(238, 234, 226);
    public static readonly Color Duvet = new(84, 120, 196);
    public static readonly Color DuvetStripe = new(250, 214, 96);
    public static readonly Color Sheet = new(246, 246, 242);
    /// <summary>
    /// Besides the rug, this colours the alarm clock and the cup of pens.
    /// </summary>
    public static readonly Color Rug = new(232, 128, 112);
    public static readonly Color RugRing = new(252, 222, 170);
    public static readonly Color Curtain = new(240, 190, 86);
    public static readonly Color Lamp = new(255, 244, 204);
    /// <summary>
    /// Also the seat and back of the swivel chair, which therefore match the desk lamp.
    /// </summary>
    public static readonly Color LampShade = new(96, 176, 160);
    public static readonly Color Metal = new(70, 74, 84);
    public static readonly Color Plant = new(78, 150, 82);
    public static readonly Color Pot = new(200, 108, 76);
    public static readonly Color Screen = new(40, 52, 80);
    public static readonly Color Guitar = new(206, 122, 58);
    public static readonly Color Bag = new(60, 68, 110);
    public static readonly Color Beanbag = new(140, 92, 170);

    /// <summary>
    /// Books wraps its index by the array's length, so colours can be added or removed as long as
    /// one remains.
    /// </summary>
    public static readonly Color[] Books =
        [new(196, 64, 64), new(64, 98, 170), new(230, 186, 80), new(74, 140, 96), new(150, 96, 160), new(236, 232, 220)];

    /// <summary>
    /// Poster designs and the framed pictures use fixed indices up to 3, so keep at least four
    /// entries and their order.
    /// </summary>
    public static readonly Color[] PosterGrounds = [new(36, 40, 72), new(250, 236, 210), new(214, 84, 96), new(70, 150, 170)];
    /// <summary>
    /// The fairy lights and the pinboard's papers take index i % 3, which leaves the fourth colour,
    /// white, to the posters.
    /// </summary>
    public static readonly Color[] PosterInks = [new(255, 120, 150), new(250, 210, 90), new(120, 220, 230), new(255, 255, 255)];

    /// <summary>The shell casts shadows, so the sun comes in through the window only and lays a bright patch on the floor.</summary>
    public static readonly Surface Paint = new(SurfacePattern.None, Gloss: 0.05f);
    public static readonly Surface Boards = new(SurfacePattern.Planks, 0.5f, Gloss: 0.3f);
    /// <summary>The ceiling glows softly instead of sitting in the room's own shade.</summary>
    public static readonly Surface CeilingPaint = new(SurfacePattern.None, Unlit: true, CastShadows: false);
    public static readonly Surface Props = Surface.Plain;
    public static readonly Surface Cloth = new(SurfacePattern.Noise, 3f, Gloss: 0.02f);
    public static readonly Surface Glow = Surface.Glow;
}
