using System.Numerics;

namespace Homeroom.NaiveReference;

/// <summary>Where the player stands for one of the compared views (as bench/views/*.txt warp it).</summary>
public readonly record struct ReferenceView(string Name, Vector3? Position, float Yaw)
{
    public static readonly ReferenceView[] All =
    [
        new("start", null, 0f),
        new("front-door", new Vector3(0f, 0.05f, -12f), 0f),
        new("upper-storey", new Vector3(0f, 3.6f, 9.3f), 0f),
        new("classroom", new Vector3(-6.8f, 0f, 19.5f), 180f),
    ];

    public static ReferenceView? Find(string name)
    {
        foreach (var view in All)
        {
            if (view.Name == name)
            {
                return view;
            }
        }
        return null;
    }
}
