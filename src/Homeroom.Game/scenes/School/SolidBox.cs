using System.Numerics;
using Homeroom.Engine.Navigation;

namespace Homeroom.Game.Scenes.School;

/// <summary>A box collider of the building, as placed: floors and ramps are Walkable, walls and furniture block.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, Quaternion Rotation, bool Walkable)
{
    /// <summary>Whether a point lies strictly inside the box.</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
        var half = Size / 2f - new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>Adds every walkable box as walkable ground and every other one as an obstacle.</summary>
    public static void AddAll(IReadOnlyList<SolidBox> boxes, NavMeshSources sources)
    {
        foreach (var box in boxes)
        {
            if (box.Walkable)
            {
                sources.AddWalkableBox(box.Center, box.Size, box.Rotation);
            }
            else
            {
                sources.AddObstacleBox(box.Center, box.Size, box.Rotation);
            }
        }
    }
}
