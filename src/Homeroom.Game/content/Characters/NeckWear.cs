namespace Homeroom.Game.Content;

public enum NeckWear
{
    None,
    Tie,
    Ribbon,
}
