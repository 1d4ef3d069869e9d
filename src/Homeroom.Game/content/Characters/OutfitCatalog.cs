namespace Homeroom.Game.Content.Characters;

/// <summary>
/// What every player character carries as outfit items, in list order: index 0 of each list is the look a
/// new player starts in. All player characters carry the same lists, so one set of indices fits them all.
/// </summary>
public static class OutfitCatalog
{
    /// <summary>Indices into <see cref="UniformStyle.All"/>: the five school uniforms, the track suit and casual clothes.</summary>
    public static IReadOnlyList<int> Clothes { get; } = [0, 1, 2, 3, 4, UniformStyle.TrackSuit, UniformStyle.Casual];

    /// <summary>Every hair style, twice, in different colours.</summary>
    public static IReadOnlyList<HairChoice> Hairs { get; } =
    [
        new(HairStyle.Long, CharacterLook.HairColors[1]),
        new(HairStyle.Short, CharacterLook.HairColors[0]),
        new(HairStyle.TwinTails, CharacterLook.HairColors[7]),
        new(HairStyle.Bun, CharacterLook.HairColors[4]),
        new(HairStyle.Bob, CharacterLook.HairColors[6]),
        new(HairStyle.Ponytail, CharacterLook.HairColors[3]),
        new(HairStyle.Long, CharacterLook.HairColors[0]),
        new(HairStyle.Short, CharacterLook.HairColors[4]),
        new(HairStyle.TwinTails, CharacterLook.HairColors[2]),
        new(HairStyle.Bun, CharacterLook.HairColors[5]),
        new(HairStyle.Bob, CharacterLook.HairColors[0]),
        new(HairStyle.Ponytail, CharacterLook.HairColors[7]),
    ];

    public static IReadOnlyList<MaskStyle> Masks { get; } =
        [MaskStyle.None, MaskStyle.Medical, MaskStyle.Cat, MaskStyle.Sunglasses, MaskStyle.Fox, MaskStyle.EyeBand];

    /// <summary>One hair item: a style in a colour.</summary>
    public readonly record struct HairChoice(HairStyle Style, Color Color);
}
