namespace Homeroom.Game.Content;

public enum HairStyle
{
    Short,
    Long,
    Ponytail,
    TwinTails,
    Bob,
    Bun,
}
