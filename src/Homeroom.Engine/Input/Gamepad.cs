using System.Numerics;

namespace Homeroom.Engine.Input;

/// <summary>
/// The first game controller, polled with the rest of the input at the start of each frame. Sticks are
/// −1..1 per axis (up and right positive) with a small dead zone. Face buttons and the right trigger
/// report the game's key codes through <see cref="VirtualInput"/> (A = Space, X = E, B = Q, Y = C,
/// right trigger = F); Start is read by the pause menu beside Escape.
/// </summary>
public static class Gamepad
{
    /// <summary>Stick deflection below this reads as centred, so a worn stick does not creep.</summary>
    public const float DeadZone = 0.15f;

    private static readonly (GamepadButton Button, KeyCode Code)[] KeyMap =
    [
        (GamepadButton.A, KeyCode.Space),
        (GamepadButton.X, KeyCode.E),
        (GamepadButton.B, KeyCode.Q),
        (GamepadButton.Y, KeyCode.C),
        (GamepadButton.RightTrigger, KeyCode.F),
    ];

    /// <summary>True while a controller is plugged in (or simulated).</summary>
    public static bool connected => Input.Current.PadConnected;

    public static Vector2 leftStick => Shape(Input.Current.LeftStick);

    public static Vector2 rightStick => Shape(Input.Current.RightStick);

    public static bool GetButton(GamepadButton button) => Input.Current.PadButtons[(int)button];

    public static bool GetButtonDown(GamepadButton button) =>
        Input.Current.PadButtons[(int)button] && !Input.Previous.PadButtons[(int)button];

    /// <summary>The key code a button reports to the virtual input layer, or None.</summary>
    public static KeyCode KeyFor(GamepadButton button)
    {
        foreach (var (b, code) in KeyMap)
        {
            if (b == button)
            {
                return code;
            }
        }
        return KeyCode.None;
    }

    /// <summary>Reports the held face buttons as key codes; the loop calls it before merging the virtual layer.</summary>
    internal static void ReportButtons()
    {
        var buttons = Input.Current.PadButtons;
        foreach (var (button, code) in KeyMap)
        {
            if (buttons[(int)button])
            {
                VirtualInput.SetButtonHeld(code);
            }
        }
    }

    private static Vector2 Shape(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }
        float length = stick.Length();
        if (length < DeadZone)
        {
            return Vector2.Zero;
        }
        // Rescaled past the dead zone so a slight push starts from zero rather than jumping to 0.15; each axis is
        // then kept within 1, so a full diagonal reads as 1 on both axes, as it does on square-gated pads.
        var scaled = stick * ((length - DeadZone) / (1f - DeadZone) / length);
        return Vector2.Clamp(scaled, -Vector2.One, Vector2.One);
    }
}
