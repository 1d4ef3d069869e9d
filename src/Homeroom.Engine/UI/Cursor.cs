namespace Homeroom.Engine.UI;

/// <summary>The desktop mouse cursor: locked (hidden, relative motion for looking around) or free for menus.</summary>
public static class Cursor
{
    public static bool locked { get; set; }
}
