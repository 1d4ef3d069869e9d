/*
 * Selects a mask mesh; OutfitCatalog lists None first, worn initially.
 */
namespace Homeroom.Game.Content.Characters;

public enum MaskStyle
{
    None,
    Medical,
    EyeBand,
    Fox,
    Cat,
    Sunglasses,
}
