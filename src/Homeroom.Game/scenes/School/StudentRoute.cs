using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>A student's walk, point after point on the floors; EndSeat is the desk whose seat point ends it, if any.</summary>
public sealed record StudentRoute(string Name, IReadOnlyList<Vector3> Points, DeskSeat? EndSeat)
{
    /// <summary>The route climbs to the upper storey somewhere.</summary>
    public bool VisitsUpperStorey
    {
        get
        {
            foreach (var p in Points)
            {
                if (p.Y > SchoolBuilding.StoreyHeight - 0.5f)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
