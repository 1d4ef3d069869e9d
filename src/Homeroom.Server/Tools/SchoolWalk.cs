using System.Numerics;

namespace Homeroom.Server.Tools;

/// <summary>
/// Points of the school's ground floor (front yard, entrance hall, the long corridor, the back yard) and
/// the straight walks between them that cross no wall, for crowd bots to wander along.
/// </summary>
internal static class SchoolWalk
{
    public static readonly Vector3[] Points =
    [
        new(-6, 0, -5), new(6, 0, -5), new(0, 0, -10), new(-5, 0, -16), new(4.5f, 0, -18), new(0, 0, -3), // 0-5 front yard, gate
        new(0, 0, 0.5f), new(0, 0, 3), new(-4.5f, 0, 5.5f), new(2.8f, 0, 4.5f), new(-6, 0, 10.2f), new(6, 0, 9.8f), new(0, 0, 8.5f), // 6-12 door, hall
        new(0, 0, 13.4f), new(0.4f, 0, 19.5f), new(-0.4f, 0, 25.5f), new(0.4f, 0, 31.4f), new(0, 0, 37.6f), // 13-17 corridor
        new(0, 0, 43), new(-13, 0, 44), new(12, 0, 43.5f), // 18-20 back yard
    ];

    private static readonly (int A, int B)[] Walks =
    [
        (0, 1), (0, 2), (0, 3), (0, 5), (1, 2), (1, 4), (1, 5), (2, 3), (2, 4), (3, 4), (5, 6),
        (6, 7), (7, 8), (7, 9), (7, 12), (8, 10), (8, 12), (9, 11), (9, 12), (10, 12), (11, 12), (12, 13),
        (13, 14), (14, 15), (15, 16), (16, 17), (17, 18), (18, 19), (18, 20),
    ];

    private static readonly int[][] Next = BuildNext();

    /// <summary>A point joined to <paramref name="from"/>, chosen at random (never straight back while there is another way).</summary>
    public static int Step(int from, int previous, Random random)
    {
        var choices = Next[from];
        if (choices.Length == 1)
        {
            return choices[0];
        }
        while (true)
        {
            var next = choices[random.Next(choices.Length)];
            if (next != previous)
            {
                return next;
            }
        }
    }

    private static int[][] BuildNext()
    {
        var lists = new List<int>[Points.Length];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<int>();
        }
        foreach (var (a, b) in Walks)
        {
            lists[a].Add(b);
            lists[b].Add(a);
        }
        var next = new int[Points.Length][];
        for (var i = 0; i < next.Length; i++)
        {
            next[i] = lists[i].ToArray();
        }
        return next;
    }
}
