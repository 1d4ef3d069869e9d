namespace Homeroom.Engine.Input;

/// <summary>Buttons of a game controller, named by their place on a common pad.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button.</summary>
    A,

    /// <summary>The right face button.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The top face button.</summary>
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Count,
}
