/*
 * Selects the hair mesh OutfitItems requests for each catalog entry.
 */
namespace Homeroom.Game.Content.Characters;

public enum HairStyle
{
    Short,
    Long,
    Ponytail,
    TwinTails,
    Bob,
    Bun,
}
