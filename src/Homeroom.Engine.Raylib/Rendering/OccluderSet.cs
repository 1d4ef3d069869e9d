using System.Numerics;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// This frame's occluders as seen from the camera: tells whether a world box lies wholly behind one of
/// them, so the renderer can skip it.
/// </summary>
internal sealed class OccluderSet
{
    private readonly List<OccluderFace> _faces = [];
    private Vector3 _eye;

    public int Count => _faces.Count;

    /// <summary>Takes this frame's faces of in-view occluders that lie between the camera and what is behind them.</summary>
    public void Collect(IReadOnlyList<Occluder> occluders, in Frustum frustum, Vector3 eye, float nearClip)
    {
        _eye = eye;
        _faces.Clear();
        // A face nearer than the near plane may be clipped open, showing what was skipped behind it.
        float clearance = MathF.Max(nearClip, 0f) * 2f + 0.05f;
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
            if (!frustum.Intersects(min, max))
            {
                continue;
            }
            int axis = half.X <= half.Y && half.X <= half.Z ? 0 : half.Y <= half.Z ? 1 : 2;
            float e = Axis(eye, axis);
            if (e < Axis(min, axis) - clearance)
            {
                _faces.Add(new OccluderFace(min, max, axis, Axis(max, axis), Beyond: 1));
            }
            else if (e > Axis(max, axis) + clearance)
            {
                _faces.Add(new OccluderFace(min, max, axis, Axis(min, axis), Beyond: -1));
            }
        }
    }

    /// <summary>
    /// True when a box lies wholly behind one occluder: every line from the eye to its corners crosses the
    /// occluder's far face. The box's outline is the hull of its corners, so the corners decide.
    /// </summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        var eye = _eye;
        const float Inset = 0.01f;
        for (int i = 0; i < _faces.Count; i++)
        {
            var o = _faces[i];
            int a = o.Axis;
            if (o.Beyond > 0 ? Axis(min, a) < o.Plane : Axis(max, a) > o.Plane)
            {
                continue;
            }
            int u = (a + 1) % 3, v = (a + 2) % 3;
            float uMin = Axis(o.Min, u) + Inset, uMax = Axis(o.Max, u) - Inset;
            float vMin = Axis(o.Min, v) + Inset, vMax = Axis(o.Max, v) - Inset;
            float ea = Axis(eye, a), eu = Axis(eye, u), ev = Axis(eye, v);
            bool hidden = true;
            for (int corner = 0; corner < 8 && hidden; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y,
                    (corner & 4) == 0 ? min.Z : max.Z);
                float t = (o.Plane - ea) / (Axis(p, a) - ea);
                float pu = eu + (Axis(p, u) - eu) * t, pv = ev + (Axis(p, v) - ev) * t;
                hidden = pu >= uMin && pu <= uMax && pv >= vMin && pv <= vMax;
            }
            if (hidden)
            {
                return true;
            }
        }
        return false;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>An occluder box whose face at Plane on Axis hides what lies beyond it (Beyond: +1 above, −1 below).</summary>
    private readonly record struct OccluderFace(Vector3 Min, Vector3 Max, int Axis, float Plane, int Beyond);
}
