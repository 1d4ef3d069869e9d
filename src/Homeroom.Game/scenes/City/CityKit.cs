using System.Numerics;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Scenes.School;

namespace Homeroom.Game.Scenes.City;

/// <summary>
/// Wraps one <see cref="LevelBuilder"/> for the whole town (a few draws per grid cell) and remembers every solid
/// box it placed, so the navigation mesh is built from the same ground, pavements and obstacles the player meets.
/// </summary>
internal sealed class CityKit(Scene scene)
{
    // Cells as wide as a street block: the open street shows many at once, so fewer, larger pieces draw faster.
    private readonly LevelBuilder _level = new(scene, "Town") { CellSize = new(16f, 8f, 16f), CellOrigin = new(-8f, 0f, -8f) };
    private readonly List<SolidBox> _solids = [];

    public IReadOnlyList<SolidBox> Solids => _solids;

    public MeshBuilder Mesh(Surface surface) => _level.Mesh(surface);

    public void Solid(Vector3 center, Vector3 size, Color color, Surface surface, bool walkable = false)
    {
        _level.Box(center, size, color, surface);
        _solids.Add(new SolidBox(center, size, Quaternion.Identity, walkable));
    }

    public void SolidBlock(Vector3 min, Vector3 max, Color color, Surface surface, bool walkable = false) =>
        Solid((min + max) / 2f, max - min, color, surface, walkable);

    public void Deco(Vector3 center, Vector3 size, Color color, Surface surface) =>
        _level.Box(center, size, color, surface, solid: false);

    public void DecoBlock(Vector3 min, Vector3 max, Color color, Surface surface) =>
        _level.Box((min + max) / 2f, max - min, color, surface, solid: false);

    public void DecoBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, Surface surface) =>
        _level.Box(center, size, rotation, color, surface, solid: false);

    /// <summary>A decoration box turned so its own X and Y axes lie along two perpendicular directions (awnings, roof slopes).</summary>
    public void DecoTurned(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 size, Color color, Surface surface)
    {
        var x = Vector3.Normalize(axisX);
        var y = Vector3.Normalize(axisY);
        var z = Vector3.Cross(x, y);
        _level.Mesh(surface).AddBox(size, color,
            new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, center.X, center.Y, center.Z, 1f));
    }

    /// <summary>
    /// A level triangular prism running from start along axis: its base lies at start's height, width across,
    /// its ridge rise above. The flat ends are a roof's gables; the sloped sides go under the roof slabs.
    /// </summary>
    public void Gable(Vector3 start, Vector3 axis, float width, float rise, Color color, Surface surface)
    {
        // A three-sided cylinder has its apex at radius 1 and its base half a radius below the axis.
        float length = axis.Length();
        var y = axis / length;
        var x = Vector3.Cross(y, Vector3.UnitY);
        float sx = width / MathF.Sqrt(3f), sz = rise / 1.5f;
        var o = start + new Vector3(0f, 0.5f * sz, 0f);
        _level.Mesh(surface).AddCylinder(1f, 1f, 1f, color,
            new Matrix4x4(x.X * sx, x.Y * sx, x.Z * sx, 0f, y.X * length, y.Y * length, y.Z * length, 0f, 0f, sz, 0f, 0f, o.X, o.Y, o.Z, 1f), 3);
    }

    /// <summary>A collider that draws nothing: the town's invisible edge, round props drawn as cylinders.</summary>
    public void Hidden(Vector3 center, Vector3 size)
    {
        _level.Collider(center, size);
        _solids.Add(new SolidBox(center, size, Quaternion.Identity, false));
    }

    public void HiddenBlock(Vector3 min, Vector3 max) => Hidden((min + max) / 2f, max - min);

    public GameObject Build() => _level.Build();
}
