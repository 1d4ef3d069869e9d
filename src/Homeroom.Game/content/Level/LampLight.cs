using System.Numerics;

namespace Homeroom.Game.Content.Level;

/// <summary>
/// The warm light of a level's ceiling lamps, baked into its vertex colours when it is built: a soft pool on the
/// floors and desk tops below each lamp and a faint wash on the walls facing it, with no shadow map and no cost per
/// pixel. Colours are only ever brightened, saturating at white; a lamp lights nothing outside its room's box.
/// </summary>
public sealed class LampLight
{
    /// <summary>A pool's radius per metre the lamp hangs over the floor.</summary>
    public const float PoolSpread = 0.5f;

    /// <summary>
    /// Long wall faces facing a lamp are cut into upright strips about this wide, so its wash can fade along them
    /// (it fades down them from corner to corner); shorter faces take it at their corners.
    /// </summary>
    private const float WashCell = 1.8f;

    private const float PoolStrength = 0.45f, WashStrength = 0.22f, WashReach = 3.4f, MaxGain = 0.6f;

    /// <summary>Pools of lamps hung higher than this spread wider and fainter.</summary>
    private const float ReferenceHeight = 3.3f;

    private const float RoomMargin = 0.06f;

    /// <summary>The lamp's tint: more red than blue, so what it lights turns warmer as well as brighter.</summary>
    private static readonly Vector3 Warm = new(1f, 0.76f, 0.42f);

    /// <summary>Floor plan cells for finding the few lamps whose rooms hold a point.</summary>
    private const float IndexCell = 2f;

    private readonly List<BakedLamp> _lamps = [];
    private readonly Dictionary<(int X, int Z), List<int>> _index = [];

    public IReadOnlyList<BakedLamp> Lamps => _lamps;

    /// <summary>Adds a lamp; all are added before the first bake, which may run on several threads at once.</summary>
    public void Add(BakedLamp lamp)
    {
        var (roomMin, roomMax) = Room(lamp);
        var (lo, hi) = (Cell(roomMin), Cell(roomMax));
        for (int x = lo.X; x <= hi.X; x++)
        {
            for (int z = lo.Z; z <= hi.Z; z++)
            {
                if (!_index.TryGetValue((x, z), out var list))
                {
                    list = [];
                    _index[(x, z)] = list;
                }
                list.Add(_lamps.Count);
            }
        }
        _lamps.Add(lamp);
    }

    /// <summary>How much a point facing n is brightened, per channel (0 where no lamp reaches).</summary>
    private Vector3 Gain(Vector3 p, Vector3 n)
    {
        if (!_index.TryGetValue(Cell(p), out var near))
        {
            return Vector3.Zero;
        }
        float total = 0f;
        foreach (int i in near)
        {
            var lamp = _lamps[i];
            var (roomMin, roomMax) = Room(lamp);
            if (!Inside(p, roomMin, roomMax))
            {
                continue;
            }
            var d = lamp.Position - p;
            float height = MathF.Max(lamp.Height, 0.5f);
            if (n.Y > 0f)
            {
                float across = MathF.Sqrt(d.X * d.X + d.Z * d.Z) / (PoolSpread * height);
                float fainter = MathF.Min(1f, ReferenceHeight * ReferenceHeight / (height * height));
                total += PoolStrength * fainter * n.Y * Falloff(across);
            }
            float side = 1f - MathF.Abs(n.Y), distance = d.Length();
            if (side > 0f && distance > 1e-4f)
            {
                float facing = Vector3.Dot(n, d) / distance;
                if (facing > 0f)
                {
                    total += WashStrength * side * facing * Falloff(distance / WashReach);
                }
            }
        }
        return Warm * MathF.Min(total, MaxGain);
    }

    /// <summary>
    /// The colour of a point facing n once lit by the lamps. Where a channel would pass white, the whole gain is
    /// scaled back until it just reaches it, so a pale floor turns cream rather than white.
    /// </summary>
    private Color Light(Color color, Vector3 p, Vector3 n)
    {
        var gain = Gain(p, n);
        if (gain == Vector3.Zero)
        {
            return color;
        }
        float scale = MathF.Min(MathF.Min(1f, Headroom(color.R, gain.X)),
            MathF.Min(Headroom(color.G, gain.Y), Headroom(color.B, gain.Z)));
        gain *= scale;
        return new Color(Brighten(color.R, gain.X), Brighten(color.G, gain.Y), Brighten(color.B, gain.Z), color.A);
    }

    /// <summary>The share of a gain that takes a channel to white at most.</summary>
    private static float Headroom(byte channel, float gain) => gain <= 0f || channel == 0 ? 1f : (255f / channel - 1f) / gain;

    /// <summary>
    /// The mesh with its vertex colours lit, and each wall face that a lamp washes cut into a grid first so the
    /// wash can fade across it; the same mesh when the level has no lamps.
    /// </summary>
    public Mesh Bake(Mesh mesh)
    {
        if (_lamps.Count == 0)
        {
            return mesh;
        }
        var baked = new BakedMesh(this, mesh);
        var indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (t + 5 < indices.Length && Quad(mesh, t) is { } quad && Washed(quad))
            {
                bool upright = MathF.Abs(quad.U.Y) < MathF.Abs(quad.V.Y);
                int strips = Math.Max(1, (int)MathF.Round((upright ? quad.U : quad.V).Length() / WashCell));
                baked.Grid(quad, upright ? strips : 1, upright ? 1 : strips);
                t += 3;
                continue;
            }
            baked.Triangle(indices[t], indices[t + 1], indices[t + 2]);
        }
        return baked.Build(mesh.Name);
    }

    /// <summary>
    /// One face of a box as the mesh builder lays it: corners a, a+1, a+2, a+3, triangles (a, a+1, a+2), (a, a+2, a+3).
    /// </summary>
    private static (int First, Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal)? Quad(Mesh mesh, int t)
    {
        var i = mesh.Indices;
        int a = i[t];
        if (a < 0 || a + 3 >= mesh.Vertices.Length || mesh.Normals.Length < mesh.Vertices.Length ||
            mesh.Colors.Length < mesh.Vertices.Length ||
            i[t + 1] != a + 1 || i[t + 2] != a + 2 || i[t + 3] != a || i[t + 4] != a + 2 || i[t + 5] != a + 3)
        {
            return null;
        }
        var v = mesh.Vertices;
        var origin = v[a];
        Vector3 u = v[a + 1] - origin, w = v[a + 3] - origin;
        // Only flat rectangles with one normal are cut, so the grid lies exactly on the face.
        if (Vector3.DistanceSquared(v[a + 2], origin + u + w) > 1e-8f || MathF.Abs(Vector3.Dot(u, w)) > 1e-4f ||
            mesh.Normals[a] != mesh.Normals[a + 2])
        {
            return null;
        }
        return (a, origin, u, w, mesh.Normals[a]);
    }

    /// <summary>True when the face stands upright and a lamp in front of it, within reach and in its room, washes it.</summary>
    private bool Washed((int First, Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal) quad)
    {
        var along = MathF.Abs(quad.U.Y) < MathF.Abs(quad.V.Y) ? quad.U : quad.V;
        if (MathF.Abs(quad.Normal.Y) > 0.5f || along.Length() <= 2f * WashCell)
        {
            return false;
        }
        var far = quad.Origin + quad.U + quad.V;
        var min = Vector3.Min(quad.Origin, far);
        var max = Vector3.Max(quad.Origin, far);
        foreach (var lamp in _lamps)
        {
            var nearest = Vector3.Clamp(lamp.Position, min, max);
            var (roomMin, roomMax) = Room(lamp);
            bool overlaps = min.X <= roomMax.X && max.X >= roomMin.X && min.Y <= roomMax.Y && max.Y >= roomMin.Y &&
                min.Z <= roomMax.Z && max.Z >= roomMin.Z;
            if (overlaps && Vector3.Dot(quad.Normal, lamp.Position - nearest) > 0f &&
                Vector3.Distance(lamp.Position, nearest) < WashReach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The box a lamp lights: its room, a little larger so the room's own walls and floor are inside.</summary>
    private static (Vector3 Min, Vector3 Max) Room(BakedLamp lamp) =>
        (lamp.RoomMin - new Vector3(RoomMargin), lamp.RoomMax + new Vector3(RoomMargin));

    private static (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / IndexCell), (int)MathF.Floor(p.Z / IndexCell));

    private static float Falloff(float x) => x >= 1f ? 0f : (1f - x * x) * (1f - x * x);

    private static byte Brighten(byte channel, float gain) => (byte)Math.Min(255, (int)(channel * (1f + gain) + 0.5f));

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>The lit copy under construction: the source's vertices it uses, lit, then the grids' own.</summary>
    private sealed class BakedMesh(LampLight light, Mesh source)
    {
        private readonly List<Vector3> _vertices = new(source.Vertices.Length);
        private readonly List<Vector3> _normals = new(source.Vertices.Length);
        private readonly List<Color> _colors = new(source.Vertices.Length);
        private readonly List<int> _indices = new(source.Indices.Length);
        private readonly int[] _moved = new int[source.Vertices.Length];
        private readonly Color[] _lit = Lit(light, source);

        public void Triangle(int a, int b, int c)
        {
            if ((uint)a >= (uint)_moved.Length || (uint)b >= (uint)_moved.Length || (uint)c >= (uint)_moved.Length)
            {
                return;
            }
            _indices.Add(Vertex(a));
            _indices.Add(Vertex(b));
            _indices.Add(Vertex(c));
        }

        public void Grid((int First, Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal) quad, int across, int up)
        {
            int start = _vertices.Count, row = across + 1;
            var colors = source.Colors;
            for (int j = 0; j <= up; j++)
            {
                for (int i = 0; i <= across; i++)
                {
                    float s = (float)i / across, t = (float)j / up;
                    // The corners' colours spread over the grid as the face would have blended them.
                    var bottom = Color.Lerp(colors[quad.First], colors[quad.First + 1], s);
                    var top = Color.Lerp(colors[quad.First + 3], colors[quad.First + 2], s);
                    var p = quad.Origin + quad.U * s + quad.V * t;
                    Add(p, quad.Normal, light.Light(Color.Lerp(bottom, top, t), p, quad.Normal));
                }
            }
            for (int j = 0; j < up; j++)
            {
                for (int i = 0; i < across; i++)
                {
                    int a = start + j * row + i, b = a + 1, c = b + row, d = a + row;
                    _indices.AddRange([a, b, c, a, c, d]);
                }
            }
        }

        /// <summary>Every source vertex's lit colour, a big mesh's in slices side by side: this is most of a bake.</summary>
        private static Color[] Lit(LampLight light, Mesh source)
        {
            const int Slice = 4096;
            var lit = new Color[source.Vertices.Length];
            Parallel.For(0, (lit.Length + Slice - 1) / Slice, slice =>
            {
                for (int i = slice * Slice, end = Math.Min(lit.Length, i + Slice); i < end; i++)
                {
                    var n = i < source.Normals.Length ? source.Normals[i] : Vector3.UnitY;
                    var c = i < source.Colors.Length ? source.Colors[i] : Color.White;
                    lit[i] = light.Light(c, source.Vertices[i], n);
                }
            });
            return lit;
        }

        public Mesh Build(string name) => new([.. _vertices], [.. _normals], [.. _colors], [.. _indices]) { Name = name };

        private int Vertex(int index)
        {
            if (_moved[index] == 0)
            {
                Add(source.Vertices[index], index < source.Normals.Length ? source.Normals[index] : Vector3.UnitY, _lit[index]);
                _moved[index] = _vertices.Count;
            }
            return _moved[index] - 1;
        }

        private void Add(Vector3 p, Vector3 n, Color c)
        {
            _vertices.Add(p);
            _normals.Add(n);
            _colors.Add(c);
        }
    }
}
