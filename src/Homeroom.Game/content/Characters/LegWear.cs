namespace Homeroom.Game.Content;

public enum LegWear
{
    Skirt,
    Trousers,
    LongSkirt,
}
