using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Rendering;

/// <summary>
/// Levels of detail chosen by how much of the screen's height the object covers: level 0 while it covers at
/// least its transition height, then the next level, and nothing at all below the last level's height.
/// Set up once with <see cref="SetLODs"/>; the renderer asks <see cref="ActiveLevel"/> each frame.
/// </summary>
public sealed class LODGroup : Behaviour
{
    private LOD[] _lods = [];
    private int _stamp = -1;
    private int _active;

    /// <summary>The object's extent in its own units (scaled by the transform) used to measure its height on screen.</summary>
    public float size { get; set; } = 1f;

    /// <summary>Where distance to the camera is measured from, in the object's local space.</summary>
    public Vector3 localReferencePoint { get; set; }

    public int lodCount => _lods.Length;

    public LOD[] GetLODs() => (LOD[])_lods.Clone();

    /// <summary>Replaces the levels; each renderer listed takes its level, renderers of the old levels are freed.</summary>
    public void SetLODs(LOD[] lods)
    {
        foreach (var lod in _lods)
        {
            foreach (var renderer in lod.renderers)
            {
                if (renderer != null && renderer.lodGroup == this)
                {
                    renderer.lodGroup = null;
                }
            }
        }
        _lods = (LOD[])lods.Clone();
        for (int level = 0; level < _lods.Length; level++)
        {
            foreach (var renderer in _lods[level].renderers)
            {
                if (renderer != null)
                {
                    renderer.lodGroup = this;
                    renderer.lodLevel = level;
                }
            }
        }
        _stamp = -1;
    }

    /// <summary>Fits <see cref="size"/> and <see cref="localReferencePoint"/> to the bounds of the levels' meshes.</summary>
    public void RecalculateBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toLocal = transform.worldToLocalMatrix;
        foreach (var lod in _lods)
        {
            foreach (var renderer in lod.renderers)
            {
                if (renderer?.mesh is not { } mesh)
                {
                    continue;
                }
                var toGroup = renderer.transform.localToWorldMatrix * toLocal;
                var a = mesh.BoundsMin;
                var b = mesh.BoundsMax;
                for (int corner = 0; corner < 8; corner++)
                {
                    var p = new Vector3((corner & 1) == 0 ? a.X : b.X, (corner & 2) == 0 ? a.Y : b.Y, (corner & 4) == 0 ? a.Z : b.Z);
                    var q = Vector3.Transform(p, toGroup);
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                }
            }
        }
        if (min.X > max.X)
        {
            return;
        }
        var extent = max - min;
        size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        localReferencePoint = (min + max) * 0.5f;
    }

    /// <summary>The fraction of the screen's height the group covers seen from a camera at a position with a vertical field of view.</summary>
    public float RelativeHeight(Vector3 cameraPosition, float fieldOfView)
    {
        var world = transform.localToWorldMatrix;
        var reference = Vector3.Transform(localReferencePoint, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return RelativeHeight(size * scale, Vector3.Distance(reference, cameraPosition), fieldOfView);
    }

    /// <summary>The fraction of the screen's height an object of a world size covers at a distance.</summary>
    public static float RelativeHeight(float worldSize, float distance, float fieldOfView)
    {
        float view = 2f * MathF.Max(distance, 1e-4f) * MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        return worldSize / view;
    }

    /// <summary>The level to draw from this camera, or −1 when the group is too small on screen to draw.</summary>
    public int ActiveLevel(Vector3 cameraPosition, float fieldOfView)
    {
        float height = RelativeHeight(cameraPosition, fieldOfView);
        for (int level = 0; level < _lods.Length; level++)
        {
            if (height >= _lods[level].screenRelativeTransitionHeight)
            {
                return level;
            }
        }
        return _lods.Length == 0 ? 0 : -1;
    }

    /// <summary>Whether a renderer of this group is drawn from the camera; the level is worked out once per stamp (the renderer's frame number; null works it out afresh); a switched-off group hides nothing.</summary>
    public bool Shows(MeshRenderer renderer, Camera camera, int? stamp)
    {
        if (!isActiveAndEnabled)
        {
            return true;
        }
        if (stamp == null)
        {
            return _lods.Length == 0 || renderer.lodLevel == ActiveLevel(camera.transform.position, camera.fieldOfView);
        }
        if (stamp != _stamp)
        {
            _stamp = stamp.Value;
            _active = ActiveLevel(camera.transform.position, camera.fieldOfView);
        }
        return _lods.Length == 0 || renderer.lodLevel == _active;
    }

    public override void OnDestroy() => SetLODs([]);
}
