using System.Numerics;
using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// A small software depth buffer of this frame's occluders as the camera sees them, so the renderer can
/// skip meshes (and shadow casters) hidden behind walls and floors. Occluders fuse: a box behind two
/// abutting walls is hidden though neither covers it alone. Coverage is eroded by a pixel after drawing,
/// so an opening never looks smaller here than on screen and nothing seen through it is skipped.
/// </summary>
internal sealed class OcclusionBuffer
{
    /// <summary>Width of the buffer in pixels; the height follows the screen's aspect.</summary>
    public const int Width = 320;

    private const int Tile = 8;
    private const int MaxPolygon = 8;

    /// <summary>How much nearer (in 1/w) an occluder must be than what it hides.</summary>
    private const float NearerBy = 1.0001f;

    // Depths are 1/w (w the distance in front of the camera), which is affine across the screen over a
    // plane; larger is nearer, 0 is nothing drawn.
    private float[] _depth = [];
    private float[] _scratch = [];
    private float[] _tileFarthest = [];
    private int _height;
    private int _tilesX, _tilesY;
    private Matrix4x4 _viewProj;
    private float _near;
    private Vector3 _eye;
    private int _openMinX, _openMinY, _openMaxX, _openMaxY;
    private bool _any;
    private readonly Vector4[] _clipA = new Vector4[MaxPolygon];
    private readonly Vector4[] _clipB = new Vector4[MaxPolygon];
    private readonly Vector3[] _screen = new Vector3[MaxPolygon];

    /// <summary>0, 1, 2 … across the lanes of a vector.</summary>
    private static readonly Vector<float> Iota = CountUp();

    public int Height => _height;

    /// <summary>Draws the active occluders inside the frustum of view, replacing the last frame's content.</summary>
    public void Render(IReadOnlyList<Occluder> occluders, in ViewProjection view, float aspect)
    {
        Resize(Math.Clamp((int)MathF.Round(Width / MathF.Max(aspect, 1e-3f)), 45, 480));
        _viewProj = view.ViewProj;
        // A little beyond the camera's own near plane: the screen clips there too, opening what it cuts.
        _near = MathF.Max(view.NearPlane, 1e-3f) * 1.5f;
        Array.Clear(_depth);
        _any = false;
        var eye = view.Position;
        _eye = eye;
        var frustum = view.Frustum;
        for (int i = 0; i < occluders.Count; i++)
        {
            var occluder = occluders[i];
            if (!occluder.isActiveAndEnabled)
            {
                continue;
            }
            var half = Vector3.Abs(occluder.size) * 0.5f;
            var center = occluder.transform.position;
            var min = center - half;
            var max = center + half;
            if (frustum.Intersects(min, max))
            {
                DrawBox(min, max, eye);
            }
        }
        if (_any)
        {
            Erode();
            BuildTiles();
        }
    }

    /// <summary>
    /// The part of a width × height screen (pixels, y down) where no occluder was drawn, so whatever lies
    /// beyond them all (the sky) may show; false when occluders cover the whole screen.
    /// </summary>
    public bool OpenArea(int width, int height, out int x0, out int y0, out int x1, out int y1)
    {
        if (!_any)
        {
            (x0, y0, x1, y1) = (0, 0, width, height);
            return true;
        }
        if (_openMinX > _openMaxX)
        {
            (x0, y0, x1, y1) = (0, 0, 0, 0);
            return false;
        }
        // Outward by one buffer pixel, so a pixel a tile boundary cut is not lost.
        x0 = Math.Max((_openMinX - 1) * width / Width, 0);
        x1 = Math.Min((_openMaxX + 1) * width / Width + 1, width);
        y0 = Math.Max((_openMinY - 1) * height / _height, 0);
        y1 = Math.Min((_openMaxY + 1) * height / _height + 1, height);
        return true;
    }

    /// <summary>True when the world box lies wholly behind what the occluders drew.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!_any)
        {
            return false;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = 0f;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y,
                (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            if (clip.W <= _near)
            {
                return false;
            }
            float inv = 1f / clip.W;
            float sx = (clip.X * inv * 0.5f + 0.5f) * Width, sy = (0.5f - clip.Y * inv * 0.5f) * _height;
            x0 = MathF.Min(x0, sx);
            x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy);
            y1 = MathF.Max(y1, sy);
            nearest = MathF.Max(nearest, inv);
        }
        int px0 = Math.Max((int)MathF.Floor(x0), 0), px1 = Math.Min((int)MathF.Floor(x1), Width - 1);
        int py0 = Math.Max((int)MathF.Floor(y0), 0), py1 = Math.Min((int)MathF.Floor(y1), _height - 1);
        if (px0 > px1 || py0 > py1)
        {
            return false;
        }
        // The quick test takes the box's nearest corner for all of its screen rectangle; when that fails
        // (an occluder slanting away behind the box), the faces the eye sees are tested pixel by pixel.
        return RectangleHidden(px0, px1, py0, py1, nearest * NearerBy) || FacesHidden(min, max);
    }

    /// <summary>Whether something strictly nearer than depth was drawn over every pixel of the rectangle.</summary>
    private bool RectangleHidden(int px0, int px1, int py0, int py1, float limit)
    {
        for (int ty = py0 / Tile; ty <= py1 / Tile; ty++)
        {
            for (int tx = px0 / Tile; tx <= px1 / Tile; tx++)
            {
                if (_tileFarthest[ty * _tilesX + tx] > limit)
                {
                    continue;
                }
                int ax = Math.Max(tx * Tile, px0), bx = Math.Min(tx * Tile + Tile - 1, px1);
                int ay = Math.Max(ty * Tile, py0), by = Math.Min(ty * Tile + Tile - 1, py1);
                for (int y = ay; y <= by; y++)
                {
                    int row = y * Width;
                    for (int x = ax; x <= bx; x++)
                    {
                        if (_depth[row + x] <= limit)
                        {
                            return false;
                        }
                    }
                }
            }
        }
        return true;
    }

    /// <summary>Whether every pixel the box's eye-facing faces may touch lies behind something drawn nearer.</summary>
    private bool FacesHidden(Vector3 min, Vector3 max)
    {
        var eye = _eye;
        for (int axis = 0; axis < 3; axis++)
        {
            float e = Axis(eye, axis);
            bool below = e < Axis(min, axis), above = e > Axis(max, axis);
            if ((below || above) && !FaceHidden(min, max, axis, below ? Axis(min, axis) : Axis(max, axis)))
            {
                return false;
            }
        }
        return true;
    }

    private bool FaceHidden(Vector3 min, Vector3 max, int axis, float plane)
    {
        if (ProjectFace(min, max, axis, plane) is not { } count)
        {
            return false;
        }
        if (!PreparePolygon(count, out var polygon))
        {
            return true;
        }
        // Every pixel the face overlaps, with the nearest depth the face could have inside that pixel: its
        // plane's nearest over the pixel, but never nearer than its nearest corner (slivers seen edge-on
        // have steep planes).
        float slack = 0.5f * (MathF.Abs(polygon.Dx) + MathF.Abs(polygon.Dy));
        float faceNearest = 0f;
        for (int i = 0; i < count; i++)
        {
            faceNearest = MathF.Max(faceNearest, _screen[i].Z);
        }
        int y0 = Math.Max((int)MathF.Floor(polygon.MinY - 0.5f), 0), y1 = Math.Min((int)MathF.Floor(polygon.MaxY + 0.5f), _height - 1);
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            Span(count, polygon, cy, conservative: true, out int x0, out int x1);
            int row = y * Width;
            float depth = polygon.Depth(x0 + 0.5f, cy) + slack;
            for (int x = x0; x <= x1; x++, depth += polygon.Dx)
            {
                if (_depth[row + x] <= MathF.Min(depth, faceNearest) * NearerBy)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Resize(int height)
    {
        if (height == _height)
        {
            return;
        }
        _height = height;
        _depth = new float[Width * height];
        _scratch = new float[Width * height];
        _tilesX = (Width + Tile - 1) / Tile;
        _tilesY = (height + Tile - 1) / Tile;
        _tileFarthest = new float[_tilesX * _tilesY];
    }

    /// <summary>Draws the faces of an axis-aligned box that look toward the eye.</summary>
    private void DrawBox(Vector3 min, Vector3 max, Vector3 eye)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float e = Axis(eye, axis);
            if (e < Axis(min, axis))
            {
                DrawFace(min, max, axis, Axis(min, axis));
            }
            else if (e > Axis(max, axis))
            {
                DrawFace(min, max, axis, Axis(max, axis));
            }
        }
    }

    private void DrawFace(Vector3 min, Vector3 max, int axis, float plane)
    {
        if (ProjectFace(min, max, axis, plane) is { } count)
        {
            FillPolygon(count);
        }
    }

    /// <summary>The face's part in front of the near distance as screen points with 1/w; null when none is.</summary>
    private int? ProjectFace(Vector3 min, Vector3 max, int axis, float plane)
    {
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        float u0 = Axis(min, u), u1 = Axis(max, u), v0 = Axis(min, v), v1 = Axis(max, v);
        _clipA[0] = Clip(axis, plane, u, u0, v, v0);
        _clipA[1] = Clip(axis, plane, u, u1, v, v0);
        _clipA[2] = Clip(axis, plane, u, u1, v, v1);
        _clipA[3] = Clip(axis, plane, u, u0, v, v1);
        int count = ClipNear(_clipA, 4, _clipB);
        if (count < 3)
        {
            return null;
        }
        for (int i = 0; i < count; i++)
        {
            var c = _clipB[i];
            float inv = 1f / c.W;
            _screen[i] = new Vector3((c.X * inv * 0.5f + 0.5f) * Width, (0.5f - c.Y * inv * 0.5f) * _height, inv);
        }
        return count;
    }

    private Vector4 Clip(int axis, float plane, int u, float uValue, int v, float vValue)
    {
        var p = default(Vector3);
        Set(ref p, axis, plane);
        Set(ref p, u, uValue);
        Set(ref p, v, vValue);
        return Vector4.Transform(new Vector4(p, 1f), _viewProj);
    }

    /// <summary>Keeps the part of a convex polygon at least the near distance in front of the camera.</summary>
    private int ClipNear(Vector4[] input, int count, Vector4[] output)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % count];
            bool aIn = a.W >= _near, bIn = b.W >= _near;
            if (aIn)
            {
                output[n++] = a;
            }
            if (aIn != bIn)
            {
                output[n++] = Vector4.Lerp(a, b, (_near - a.W) / (b.W - a.W));
            }
        }
        return n;
    }

    /// <summary>Fills the convex screen polygon, keeping the nearest depth at each pixel centre it covers.</summary>
    private void FillPolygon(int count)
    {
        if (!PreparePolygon(count, out var polygon))
        {
            return;
        }
        int y0 = Math.Max((int)MathF.Floor(polygon.MinY), 0), y1 = Math.Min((int)MathF.Floor(polygon.MaxY), _height - 1);
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            Span(count, polygon, cy, conservative: false, out int x0, out int x1);
            if (x1 >= x0)
            {
                _any |= RaiseRow(_depth.AsSpan(y * Width + x0, x1 - x0 + 1), polygon.Depth(x0 + 0.5f, cy), polygon.Dx,
                    Vector.IsHardwareAccelerated);
            }
        }
    }

    /// <summary>
    /// row[i] = max(row[i], start + i × step): one row of a polygon's depths kept where nearer. True when any
    /// pixel took the new depth. The vectorised and the plain paths give the same bits.
    /// </summary>
    internal static bool RaiseRow(Span<float> row, float start, float step, bool vectorised)
    {
        int i = 0;
        bool raised = false;
        if (vectorised)
        {
            int lanes = Vector<float>.Count;
            for (; i + lanes <= row.Length; i += lanes)
            {
                var depth = new Vector<float>(start) + (new Vector<float>(i) + Iota) * new Vector<float>(step);
                var target = row.Slice(i, lanes);
                var current = new Vector<float>(target);
                raised |= Vector.GreaterThanAny(depth, current);
                Vector.Max(depth, current).CopyTo(target);
            }
        }
        for (; i < row.Length; i++)
        {
            float depth = start + i * step;
            if (depth > row[i])
            {
                row[i] = depth;
                raised = true;
            }
        }
        return raised;
    }

    /// <summary>Bounds, winding and depth plane of the projected polygon; false when it is degenerate.</summary>
    private bool PreparePolygon(int count, out Polygon polygon)
    {
        var s = _screen;
        float area = 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var a = s[i];
            var b = s[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
            minX = MathF.Min(minX, a.X);
            maxX = MathF.Max(maxX, a.X);
            minY = MathF.Min(minY, a.Y);
            maxY = MathF.Max(maxY, a.Y);
        }
        polygon = default;
        if (MathF.Abs(area) < 1e-4f)
        {
            return false;
        }
        // Depth plane through the vertices: 1/w = dx * x + dy * y + d0.
        var p0 = s[0];
        var p1 = s[1];
        var p2 = s[count - 1];
        float e1x = p1.X - p0.X, e1y = p1.Y - p0.Y, e1z = p1.Z - p0.Z;
        float e2x = p2.X - p0.X, e2y = p2.Y - p0.Y, e2z = p2.Z - p0.Z;
        float det = e1x * e2y - e2x * e1y;
        if (MathF.Abs(det) < 1e-6f)
        {
            return false;
        }
        float dx = (e1z * e2y - e2z * e1y) / det, dy = (e1x * e2z - e2x * e1z) / det;
        polygon = new Polygon(minX, maxX, minY, maxY, area > 0f ? 1f : -1f, dx, dy, p0.Z - dx * p0.X - dy * p0.Y);
        return true;
    }

    /// <summary>
    /// The pixels of row cy whose centres lie inside the convex polygon, or (conservative) whose squares
    /// touch it; x1 &lt; x0 when none do.
    /// </summary>
    private void Span(int count, in Polygon polygon, float cy, bool conservative, out int x0, out int x1)
    {
        var s = _screen;
        float grow = conservative ? 0.5f : 0f;
        float left = MathF.Max(polygon.MinX - grow, 0.5f), right = MathF.Min(polygon.MaxX + grow, Width - 0.5f);
        for (int i = 0; i < count && left <= right; i++)
        {
            var a = s[i];
            var b = s[(i + 1) % count];
            // Inside the edge: sign × ((b − a) × (centre − a)) ≥ 0, which is k·cx + m ≥ 0 along the row; a pixel
            // square reaches half its width and height further than its centre.
            float k = -polygon.Sign * (b.Y - a.Y);
            float m = polygon.Sign * ((b.X - a.X) * (cy - a.Y) + (b.Y - a.Y) * a.X) +
                      grow * (MathF.Abs(b.X - a.X) + MathF.Abs(b.Y - a.Y));
            if (k > 1e-9f)
            {
                left = MathF.Max(left, -m / k);
            }
            else if (k < -1e-9f)
            {
                right = MathF.Min(right, -m / k);
            }
            else if (m < 0f)
            {
                right = float.MinValue;
            }
        }
        x0 = Math.Max((int)MathF.Ceiling(left - 0.5f), 0);
        x1 = right == float.MinValue ? -1 : Math.Min((int)MathF.Floor(right - 0.5f), Width - 1);
    }

    /// <summary>Each pixel takes the farthest depth of its 3×3 neighbourhood, shrinking coverage by a pixel.</summary>
    private void Erode() => Erode(_depth, _scratch, Width, _height, Vector.IsHardwareAccelerated);

    /// <summary>
    /// The erosion of a width × height depth buffer in place, through scratch: a row pass then a column pass
    /// of 3-wide minimums (edges repeat). The vectorised and the plain paths give the same bits.
    /// </summary>
    internal static void Erode(float[] depth, float[] scratch, int width, int height, bool vectorised)
    {
        int lanes = Vector<float>.Count;
        for (int y = 0; y < height; y++)
        {
            var source = depth.AsSpan(y * width, width);
            var target = scratch.AsSpan(y * width, width);
            target[0] = width > 1 ? MathF.Min(source[0], source[1]) : source[0];
            int x = 1;
            for (; vectorised && x + lanes + 1 <= width; x += lanes)
            {
                var m = Vector.Min(new Vector<float>(source[(x - 1)..]), new Vector<float>(source[x..]));
                Vector.Min(m, new Vector<float>(source[(x + 1)..])).CopyTo(target[x..]);
            }
            for (; x < width; x++)
            {
                float m = MathF.Min(source[x - 1], source[x]);
                target[x] = x < width - 1 ? MathF.Min(m, source[x + 1]) : m;
            }
        }
        for (int y = 0; y < height; y++)
        {
            var row = scratch.AsSpan(y * width, width);
            var up = scratch.AsSpan(Math.Max(y - 1, 0) * width, width);
            var down = scratch.AsSpan(Math.Min(y + 1, height - 1) * width, width);
            var target = depth.AsSpan(y * width, width);
            int x = 0;
            for (; vectorised && x + lanes <= width; x += lanes)
            {
                var m = Vector.Min(new Vector<float>(up[x..]), new Vector<float>(down[x..]));
                Vector.Min(new Vector<float>(row[x..]), m).CopyTo(target[x..]);
            }
            for (; x < width; x++)
            {
                target[x] = MathF.Min(row[x], MathF.Min(up[x], down[x]));
            }
        }
    }

    private void BuildTiles()
    {
        _openMinX = _openMinY = int.MaxValue;
        _openMaxX = _openMaxY = int.MinValue;
        for (int ty = 0; ty < _tilesY; ty++)
        {
            for (int tx = 0; tx < _tilesX; tx++)
            {
                float farthest = float.MaxValue;
                int yEnd = Math.Min(ty * Tile + Tile, _height), xEnd = Math.Min(tx * Tile + Tile, Width);
                for (int y = ty * Tile; y < yEnd; y++)
                {
                    int row = y * Width;
                    for (int x = tx * Tile; x < xEnd; x++)
                    {
                        farthest = MathF.Min(farthest, _depth[row + x]);
                    }
                }
                _tileFarthest[ty * _tilesX + tx] = farthest;
                if (farthest <= 0f)
                {
                    _openMinX = Math.Min(_openMinX, tx * Tile);
                    _openMaxX = Math.Max(_openMaxX, xEnd);
                    _openMinY = Math.Min(_openMinY, ty * Tile);
                    _openMaxY = Math.Max(_openMaxY, yEnd);
                }
            }
        }
    }

    /// <summary>A projected convex polygon: screen bounds, winding sign and its 1/w plane.</summary>
    private readonly record struct Polygon(float MinX, float MaxX, float MinY, float MaxY, float Sign, float Dx, float Dy, float D0)
    {
        public float Depth(float x, float y) => Dx * x + Dy * y + D0;
    }

    private static Vector<float> CountUp()
    {
        Span<float> lanes = stackalloc float[Vector<float>.Count];
        for (int i = 0; i < lanes.Length; i++)
        {
            lanes[i] = i;
        }
        return new Vector<float>(lanes);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else if (axis == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }
}
