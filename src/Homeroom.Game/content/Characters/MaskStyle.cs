namespace Homeroom.Game.Content;

public enum MaskStyle
{
    None,
    Medical,
    EyeBand,
    Fox,
    Cat,
    Sunglasses,
}
