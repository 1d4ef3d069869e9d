namespace Homeroom.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
