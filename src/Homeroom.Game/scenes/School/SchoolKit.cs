using System.Numerics;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Scenes.School;

/// <summary>An opening in a wall: from..to along the wall, bottom..top above the wall's foot; glazed or open.</summary>
internal readonly record struct Opening(float From, float To, float Bottom, float Top, bool Glass = false);

/// <summary>
/// Wraps one <see cref="LevelBuilder"/> (so the whole school stays a handful of draws) and remembers every
/// solid box it placed, plus rotated invisible colliders the level builder cannot make on its own.
/// </summary>
internal sealed class SchoolKit(Scene scene)
{
    // Cell borders on the corridor walls, the room rows and the storeys, so walls and slabs hide whole cells.
    private readonly LevelBuilder _level = new(scene, "School")
    {
        CellSize = new(2f * SchoolBuilding.CorridorWallX, SchoolBuilding.StoreyHeight, SchoolBuilding.RoomDepth),
        CellOrigin = new(-SchoolBuilding.CorridorWallX, 0f, SchoolBuilding.HallBackZ),
    };
    // Small props in their own finer pieces, each dropped from drawing once it is small on screen.
    private readonly LevelBuilder _small = new(scene, "School small props") { CellSize = new(3f, 3f, 3f) };
    private readonly List<SolidBox> _solids = [];
    private readonly List<SolidBox> _hiddenRotated = [];
    private readonly List<SolidBox> _panes = [];
    private readonly List<(Vector3 Min, Vector3 Max, Color Color, Surface Surface)> _floors = [];
    private readonly List<Vector3> _lampSpots = [];
    private readonly LampLight _lamps = new();

    /// <summary>Thickness of the floor finishes laid over the slabs.</summary>
    public const float FloorFinish = 0.02f;
    private const float WallShadeWidth = 0.55f, WallShade = 0.74f;
    private const float ContactSpread = 0.18f, ContactShade = 0.68f;
    private const float HaloSpread = 0.45f;
    private const byte HaloAlpha = 120;
    /// <summary>A lamp's room reaches a little over the lamp, up to the ceiling it hangs from.</summary>
    private const float LampRoomAbove = 0.2f;
    /// <summary>Where the grid lines on each side of a lamp's centre cross its pool, as a share of its radius.</summary>
    private const float PoolLines = 0.7f;

    public IReadOnlyList<SolidBox> Solids => _solids;

    public MeshBuilder Mesh(Surface surface) => _level.Mesh(surface);

    /// <summary>Books, trophies, plants: drawn only while near enough to matter.</summary>
    public MeshBuilder SmallMesh(Surface surface) => _small.Mesh(Shadowless(surface));

    /// <summary>A drawn box among the small props: the parts of desks and chairs, screens, papers, locker slots.</summary>
    public void SmallDeco(Vector3 center, Vector3 size, Color color, Surface surface) =>
        _small.Box(center, size, color, Shadowless(surface), solid: false);

    public void SmallDecoBlock(Vector3 min, Vector3 max, Color color, Surface surface) =>
        _small.Block(min, max, color, Shadowless(surface), solid: false);

    /// <summary>
    /// Small props cast no sun shadow: theirs would be a texel or two, and as they come and go with the
    /// camera's distance each change would redraw the whole building's cached shadow map.
    /// </summary>
    private static Surface Shadowless(Surface surface) => surface with { CastShadows = false };

    public void Solid(Vector3 center, Vector3 size, Color color, Surface surface, bool walkable = false)
    {
        _level.Box(center, size, color, surface);
        _solids.Add(new SolidBox(center, size, Quaternion.Identity, walkable));
    }

    public void SolidBlock(Vector3 min, Vector3 max, Color color, Surface surface, bool walkable = false) =>
        Solid((min + max) / 2f, max - min, color, surface, walkable);

    public void Deco(Vector3 center, Vector3 size, Color color, Surface surface) => _level.Box(center, size, color, surface, solid: false);

    public void DecoBlock(Vector3 min, Vector3 max, Color color, Surface surface) =>
        _level.Box((min + max) / 2f, max - min, color, surface, solid: false);

    public void DecoBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, Surface surface) =>
        _level.Box(center, size, rotation, color, surface, solid: false);

    public void SolidRotated(Vector3 center, Vector3 size, Quaternion rotation, Color color, Surface surface)
    {
        _level.Box(center, size, rotation, color, surface);
        _solids.Add(new SolidBox(center, size, rotation, false));
    }

    /// <summary>A collider that draws nothing (tree trunks drawn as cylinders, box-shaped stand-ins for round props).</summary>
    public void Hidden(Vector3 center, Vector3 size, bool walkable = false)
    {
        _level.Collider(center, size);
        _solids.Add(new SolidBox(center, size, Quaternion.Identity, walkable));
    }

    /// <summary>A turned collider that draws nothing: the smooth ramp under a flight of drawn steps.</summary>
    public void HiddenRotated(Vector3 center, Vector3 size, Quaternion rotation, bool walkable)
    {
        var box = new SolidBox(center, size, rotation, walkable);
        _solids.Add(box);
        _hiddenRotated.Add(box);
    }

    /// <summary>
    /// A glass pane: drawn after the opaque scene, reflecting the sky over the view behind it, and solid on the
    /// glass layer so the camera stops at it while students' eyes still see through it.
    /// </summary>
    public void Pane(Vector3 center, Vector3 size, Color color)
    {
        Deco(center, size, color, Surface.WindowGlass);
        _panes.Add(new SolidBox(center, size, Quaternion.Identity, false));
    }

    /// <summary>
    /// A floor finish's top from min to max (at max.Y), darkened towards its edges where it meets the walls:
    /// ambient occlusion baked into the vertex colours. It is laid at <see cref="Build"/>, once the lamps over it
    /// are known, with grid lines under them for their pools; its rectangle is the room those lamps light.
    /// </summary>
    public void Floor(Vector3 min, Vector3 max, Color color, Surface surface) =>
        _floors.Add((min with { Y = max.Y }, max, color, surface));

    /// <summary>A lamp shining from this point onto the room whose floor lies under it (nothing, where no floor does).</summary>
    public void LampLight(Vector3 position) => _lampSpots.Add(position);

    /// <summary>The soft shadow under a desk or table standing on a floor of that colour and surface, footprint x by z.</summary>
    public void ContactShadow(Vector3 floorCenter, float sizeX, float sizeZ, Color floor, Surface surface)
    {
        var spread = new Vector3(sizeX / 2f + ContactSpread, 0f, sizeZ / 2f + ContactSpread);
        var lift = new Vector3(0f, FloorFinish + 0.002f, 0f);
        _level.Mesh(surface).AddMesh(ShadedPatch.Ring(floorCenter + lift - spread, floorCenter + lift + spread,
            ContactSpread * 1.5f, Shade(floor, ContactShade), floor, facingUp: true), Matrix4x4.Identity, Color.White);
    }

    /// <summary>A warm glow on the ceiling around a lamp panel of size x by z centred at (x, ceiling, z).</summary>
    public void LampHalo(Vector3 panelCenter, float sizeX, float sizeZ, Color glow)
    {
        var spread = new Vector3(sizeX / 2f + HaloSpread, 0f, sizeZ / 2f + HaloSpread);
        _level.Mesh(Surface.Halo).AddMesh(ShadedPatch.Ring(panelCenter - spread, panelCenter + spread, HaloSpread,
            glow with { A = HaloAlpha }, glow with { A = 0 }, facingUp: false), Matrix4x4.Identity, Color.White);
    }

    /// <summary>A wall along X at z, from x0 to x1, between y0 and y1, with openings given by x ranges.</summary>
    public void WallAlongX(float z, float x0, float x1, float y0, float y1, float thickness, Color color, Surface surface,
        params Opening[] openings) =>
        Wall(alongX: true, z, x0, x1, y0, y1, thickness, color, surface, openings);

    /// <summary>A wall along Z at x, from z0 to z1, between y0 and y1, with openings given by z ranges.</summary>
    public void WallAlongZ(float x, float z0, float z1, float y0, float y1, float thickness, Color color, Surface surface,
        params Opening[] openings) =>
        Wall(alongX: false, x, z0, z1, y0, y1, thickness, color, surface, openings);

    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    public GameObject Build()
    {
        LightFloors();
        _level.Lamps = _lamps;
        _small.Lamps = _lamps;
        var root = _level.Build();
        var small = _small.Build();
        small.transform.SetParent(root.transform);
        small.AddComponent<SetRenderLOD>().MultiRendersInChild = true;
        int i = 0;
        foreach (var box in _hiddenRotated)
        {
            var part = new GameObject(scene, $"School ramp {i++}", root.transform) { layer = Layers.Default };
            part.transform.SetPositionAndRotation(box.Center, box.Rotation);
            part.AddComponent<BoxCollider>().size = box.Size;
        }
        i = 0;
        foreach (var pane in _panes)
        {
            var part = new GameObject(scene, $"School pane {i++}", root.transform) { layer = Layers.Glass };
            part.transform.position = pane.Center;
            part.AddComponent<BoxCollider>().size = pane.Size;
        }
        return root;
    }

    /// <summary>
    /// Gives each lamp the room of the nearest floor under it, then lays the floors with lines across the lamps' pools.
    /// </summary>
    private void LightFloors()
    {
        var owners = new int[_lampSpots.Count];
        for (int l = 0; l < _lampSpots.Count; l++)
        {
            var spot = _lampSpots[l];
            owners[l] = -1;
            for (int f = 0; f < _floors.Count; f++)
            {
                var (min, max, _, _) = _floors[f];
                if (spot.X > min.X && spot.X < max.X && spot.Z > min.Z && spot.Z < max.Z && spot.Y > max.Y &&
                    (owners[l] < 0 || max.Y > _floors[owners[l]].Max.Y))
                {
                    owners[l] = f;
                }
            }
            if (owners[l] >= 0)
            {
                var (min, max, _, _) = _floors[owners[l]];
                _lamps.Add(new BakedLamp(spot, min, max with { Y = spot.Y + LampRoomAbove }));
            }
        }
        for (int f = 0; f < _floors.Count; f++)
        {
            var (min, max, color, surface) = _floors[f];
            var xs = new List<float>();
            var zs = new List<float>();
            for (int l = 0; l < _lampSpots.Count; l++)
            {
                if (owners[l] != f)
                {
                    continue;
                }
                var spot = _lampSpots[l];
                float step = Content.Level.LampLight.PoolSpread * (spot.Y - max.Y) * PoolLines;
                for (int k = -1; k <= 1; k++)
                {
                    xs.Add(spot.X + k * step);
                    zs.Add(spot.Z + k * step);
                }
            }
            var shade = Shade(color, WallShade);
            var patch = xs.Count == 0
                ? ShadedPatch.Ring(min, max, WallShadeWidth, color, shade, facingUp: true)
                : ShadedPatch.FloorGrid(min, max, WallShadeWidth, color, shade, xs, zs);
            _level.Mesh(surface).AddMesh(patch, Matrix4x4.Identity, Color.White);
        }
    }

    private void Wall(bool alongX, float at, float a0, float a1, float y0, float y1, float thickness, Color color, Surface surface,
        Opening[] openings)
    {
        float cursor = a0;
        foreach (var o in openings)
        {
            if (o.From < cursor - 1e-4f || o.To > a1 + 1e-4f || o.To <= o.From || o.Top > y1 - y0 + 1e-4f)
            {
                Log.Warning($"school: skipped a wall opening {o.From}..{o.To} outside its wall {a0}..{a1}");
                continue;
            }
            Piece(alongX, at, cursor, o.From, y0, y1, thickness, color, surface);
            if (o.Bottom > 0f)
            {
                Piece(alongX, at, o.From, o.To, y0, y0 + o.Bottom, thickness, color, surface);
                // Sill ledge on both faces.
                Ledge(alongX, at, o.From - 0.05f, o.To + 0.05f, y0 + o.Bottom, thickness + 0.12f, SchoolPalette.Trim);
            }
            if (y0 + o.Top < y1)
            {
                Piece(alongX, at, o.From, o.To, y0 + o.Top, y1, thickness, color, surface);
            }
            Frame(alongX, at, o, y0, thickness);
            cursor = o.To;
        }
        Piece(alongX, at, cursor, a1, y0, y1, thickness, color, surface);
    }

    private void Piece(bool alongX, float at, float a0, float a1, float y0, float y1, float thickness, Color color, Surface surface)
    {
        if (a1 - a0 < 1e-3f || y1 - y0 < 1e-3f)
        {
            return;
        }
        float mid = (a0 + a1) / 2f, length = a1 - a0;
        var center = alongX ? new Vector3(mid, (y0 + y1) / 2f, at) : new Vector3(at, (y0 + y1) / 2f, mid);
        var size = alongX ? new Vector3(length, y1 - y0, thickness) : new Vector3(thickness, y1 - y0, length);
        Solid(center, size, color, surface);
    }

    private void Ledge(bool alongX, float at, float a0, float a1, float y, float depth, Color color)
    {
        float mid = (a0 + a1) / 2f, length = a1 - a0;
        var center = alongX ? new Vector3(mid, y + 0.025f, at) : new Vector3(at, y + 0.025f, mid);
        var size = alongX ? new Vector3(length, 0.05f, depth) : new Vector3(depth, 0.05f, length);
        Deco(center, size, color, SchoolPalette.Ledge);
    }

    private void Frame(bool alongX, float at, Opening o, float y0, float thickness)
    {
        const float bar = 0.06f;
        float depth = thickness + 0.04f;
        float bottom = y0 + o.Bottom, top = y0 + o.Top;
        var frame = o.Glass ? SchoolPalette.WindowFrame : SchoolPalette.DoorFrame;
        Side(o.From + bar / 2f);
        Side(o.To - bar / 2f);
        Bar(top - bar / 2f, o.From, o.To);
        if (!o.Glass)
        {
            return;
        }
        // A mullion and a transom bar, and the pane glowing faintly with the sky.
        float mid = (o.From + o.To) / 2f;
        Side(mid);
        Bar(bottom + (top - bottom) * 0.62f, o.From, o.To);
        var pane = alongX
            ? new Vector3(o.To - o.From, top - bottom, 0.03f)
            : new Vector3(0.03f, top - bottom, o.To - o.From);
        var paneCenter = alongX ? new Vector3(mid, (top + bottom) / 2f, at) : new Vector3(at, (top + bottom) / 2f, mid);
        Pane(paneCenter, pane, SchoolPalette.Glass);

        void Side(float a)
        {
            var c = alongX ? new Vector3(a, (top + bottom) / 2f, at) : new Vector3(at, (top + bottom) / 2f, a);
            var s = alongX ? new Vector3(bar, top - bottom, depth) : new Vector3(depth, top - bottom, bar);
            Deco(c, s, frame, Surface.Plain);
        }

        void Bar(float y, float a0, float a1)
        {
            var c = alongX ? new Vector3((a0 + a1) / 2f, y, at) : new Vector3(at, y, (a0 + a1) / 2f);
            var s = alongX ? new Vector3(a1 - a0, bar, depth) : new Vector3(depth, bar, a1 - a0);
            Deco(c, s, frame, Surface.Plain);
        }
    }
}
