/*
 * Keeps the fixed colours and surfaces that the Town builders read through the alias C. A drawing
 * call on CityKit takes colour and surface separately, so the two groups combine freely. The
 * arrays are indexed by a counter modulo their length, so entries can be added without touching
 * the callers, but an empty array would fail with a division by zero. Everything is static and
 * shared, so an edited value shows wherever it is used.
 */
using Homeroom.Game.Content.Level;

namespace Homeroom.Game.Scenes.City;

/// <summary>The town's colours: pastel plaster fronts, striped awnings, red tiled roofs, pale paving and a green park.</summary>
internal static class CityPalette
{
    public static readonly Color Asphalt = new(104, 106, 112);
    public static readonly Color Line = new(242, 242, 234);
    /// <summary>
    /// Also the disc of the bus stop sign and the knobs of the house doors, so a change here
    /// reaches beyond road paint.
    /// </summary>
    public static readonly Color LineYellow = new(238, 198, 64);
    public static readonly Color Pavement = new(212, 204, 190);
    public static readonly Color Kerb = new(182, 178, 172);
    public static readonly Color Grass = new(108, 168, 82);
    public static readonly Color Gravel = new(218, 200, 164);
    public static readonly Color Hedge = new(70, 132, 70);
    public static readonly Color Trunk = new(112, 80, 60);
    public static readonly Color Leaves = new(84, 150, 78);
    public static readonly Color Sakura = new(246, 186, 206);
    public static readonly Color Glass = new(188, 220, 240);
    /// <summary>
    /// Houses use this for ground floor windows and Glass for the upper ones.
    /// </summary>
    public static readonly Color GlassWarm = new(250, 236, 200);
    public static readonly Color Frame = new(244, 244, 238);
    public static readonly Color Stone = new(168, 166, 162);
    public static readonly Color Wood = new(160, 112, 70);
    public static readonly Color Steel = new(150, 156, 166);
    public static readonly Color Dark = new(52, 54, 60);
    public static readonly Color LampGlow = new(255, 246, 214);
    public static readonly Color RoofTile = new(184, 88, 68);
    public static readonly Color RoofSlate = new(104, 114, 136);
    public static readonly Color Water = new(120, 184, 220);
    public static readonly Color BusGreen = new(46, 140, 96);
    public static readonly Color Fence = new(236, 232, 222);

    /// <summary>Shop and house fronts, picked in turn.</summary>
    public static readonly Color[] Plaster =
        [new(246, 236, 214), new(244, 206, 172), new(198, 216, 234), new(204, 230, 206), new(244, 210, 214), new(246, 228, 164)];

    /// <summary>Awning stripe colours; each awning alternates one of these with white.</summary>
    public static readonly Color[] Awnings =
        [new(212, 64, 70), new(54, 138, 96), new(58, 104, 176), new(236, 176, 52), new(220, 110, 150), new(120, 92, 170)];

    /// <summary>
    /// A house takes entry (index + 1) % 4: house 0 gets the second colour, house 3 the first, so
    /// houses built one after another differ.
    /// </summary>
    public static readonly Color[] Doors = [new(60, 98, 150), new(150, 60, 60), new(60, 120, 90), new(120, 84, 56)];
    public static readonly Color[] Flowers = [new(240, 90, 110), new(250, 210, 70), new(250, 250, 250), new(190, 110, 220)];
    public static readonly Color[] Bikes = [new(210, 60, 60), new(60, 120, 200), new(240, 200, 60), new(80, 170, 110)];

    /// <summary>
    /// An alias, so the road's finish can change here without touching other users of
    /// Surface.Asphalt.
    /// </summary>
    public static readonly Surface Road = Surface.Asphalt;
    public static readonly Surface Paving = new(SurfacePattern.Tiles, 0.5f, Gloss: 0.2f);
    public static readonly Surface Wall = Surface.Plain;
}
