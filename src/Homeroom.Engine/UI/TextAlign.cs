/*
 * Sets how Label text aligns horizontally; an unset value is Left, though Label starts at Center.
 */
namespace Homeroom.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
