/*
 * Sets the cut of a UniformStyle's lower garment, coloured separately.
 */
namespace Homeroom.Game.Content.Characters;

public enum LegWear
{
    Skirt,
    Trousers,
    LongSkirt,
}
