namespace Homeroom.Game.Content.Characters;

/// <summary>One set of clothes: the colours and cut of the top, neckwear, legwear and shoes.</summary>
public sealed record UniformStyle(
    string Name,
    Color Jacket,
    Color Sleeves,
    Color Shirt,
    NeckWear Neck,
    Color NeckColor,
    LegWear Legs,
    Color Bottom,
    Color Socks,
    Color Shoes,
    Color Trim)
{
    private static readonly Color White = new(240, 240, 236);
    private static readonly Color Navy = new(38, 46, 82);
    private static readonly Color Brown = new(74, 46, 34);
    private static readonly Color Black = new(30, 30, 36);
    private static readonly Color Gold = new(214, 178, 80);

    /// <summary>Every set of clothes, by clothes index: the students' uniforms first, then the teachers', then casual clothes.</summary>
    public static IReadOnlyList<UniformStyle> All { get; } =
    [
        new("Blazer and skirt", Navy, Navy, White, NeckWear.Ribbon, new(200, 42, 56), LegWear.Skirt, new(92, 94, 116), Navy, Brown, Gold),
        new("Blazer and trousers", Navy, Navy, White, NeckWear.Tie, new(176, 36, 48), LegWear.Trousers, new(64, 64, 76), Black, Brown, Gold),
        new("Cardigan and skirt", new(222, 204, 160), new(222, 204, 160), White, NeckWear.Ribbon, new(36, 120, 84), LegWear.Skirt, new(58, 68, 112), White, Brown, new(150, 120, 80)),
        new("Standing collar", new(34, 34, 46), new(34, 34, 46), new(34, 34, 46), NeckWear.None, Black, LegWear.Trousers, new(40, 40, 52), Black, Black, Gold),
        new("Summer vest and skirt", new(118, 132, 168), White, White, NeckWear.Ribbon, Navy, LegWear.Skirt, new(112, 48, 60), White, Brown, White),
        new("Track suit", new(48, 92, 176), new(48, 92, 176), new(48, 92, 176), NeckWear.None, White, LegWear.Trousers, new(48, 92, 176), White, White, White),
        new("Grey suit", new(92, 92, 98), new(92, 92, 98), White, NeckWear.Tie, Navy, LegWear.Trousers, new(84, 84, 90), Black, Black, new(70, 70, 76)),
        new("Blouse and long skirt", new(236, 226, 210), new(236, 226, 210), new(236, 226, 210), NeckWear.None, Navy, LegWear.LongSkirt, new(52, 58, 84), new(200, 170, 150), Black, Navy),
        new("Hoodie and jeans", new(226, 132, 150), new(226, 132, 150), new(226, 132, 150), NeckWear.None, White, LegWear.Trousers, new(60, 86, 132), White, White, new(250, 238, 240)),
    ];

    /// <summary>How many of <see cref="All"/> are school uniforms; the rest are the teachers'.</summary>
    public const int StudentCount = 6;

    /// <summary>The sports kit, the last of the school uniforms.</summary>
    public const int TrackSuit = 5;

    /// <summary>Everyday clothes for out of school, after the teachers'.</summary>
    public const int Casual = 8;

    /// <summary>The clothes at an index, clamped into the list.</summary>
    public static UniformStyle At(int index) => All[Math.Clamp(index, 0, All.Count - 1)];
}
