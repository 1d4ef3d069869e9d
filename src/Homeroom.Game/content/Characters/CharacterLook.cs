namespace Homeroom.Game.Content.Characters;

/// <summary>
/// How a character looks: skin tone, hair colour and style, clothes (an index into
/// <see cref="UniformStyle.All"/>) and mask. Equal looks share their meshes.
/// </summary>
public sealed record CharacterLook(Color Skin, Color Hair, HairStyle HairStyle, int Clothes, MaskStyle Mask)
{
    public static IReadOnlyList<Color> SkinTones { get; } =
    [
        new(255, 226, 200), new(246, 208, 176), new(228, 184, 146), new(196, 146, 106), new(146, 100, 70),
    ];

    public static IReadOnlyList<Color> HairColors { get; } =
    [
        new(32, 30, 38), new(62, 42, 32), new(108, 72, 46), new(146, 84, 46), new(216, 182, 108),
        new(152, 62, 42), new(40, 44, 78), new(232, 150, 176),
    ];

    /// <summary>The player's look before any outfit is chosen.</summary>
    public static CharacterLook Player { get; } = new(SkinTones[1], HairColors[1], HairStyle.Long, 0, MaskStyle.None);

    /// <summary>A student's look from a seeded generator: a school uniform (now and then the track suit), natural hair mostly, rarely a mask.</summary>
    public static CharacterLook RandomStudent(Random random)
    {
        int hairColor = random.NextDouble() < 0.06 ? HairColors.Count - 1 - random.Next(2) : random.Next(HairColors.Count - 2);
        var mask = random.NextDouble() < 0.06 ? MaskStyle.Medical : MaskStyle.None;
        int clothes = random.NextDouble() < 0.08 ? UniformStyle.TrackSuit : random.Next(UniformStyle.TrackSuit);
        return new CharacterLook(SkinTones[random.Next(SkinTones.Count)], HairColors[hairColor],
            (HairStyle)random.Next(Enum.GetValues<HairStyle>().Length), clothes, mask);
    }

    /// <summary>A teacher's look: teachers' clothes, short or bob hair, natural colours.</summary>
    public static CharacterLook RandomTeacher(Random random)
    {
        bool suit = random.Next(2) == 0;
        return new CharacterLook(SkinTones[random.Next(SkinTones.Count)], HairColors[random.Next(4)],
            suit ? HairStyle.Short : HairStyle.Bob, suit ? UniformStyle.StudentCount : UniformStyle.StudentCount + 1, MaskStyle.None);
    }
}
