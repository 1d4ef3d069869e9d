/*
 * Sets a UniformStyle's neckwear, with its colour held in NeckColor.
 */
namespace Homeroom.Game.Content.Characters;

public enum NeckWear
{
    None,
    Tie,
    Ribbon,
}
