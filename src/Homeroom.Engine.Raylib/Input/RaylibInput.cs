/*
 * Reads raylib's current device state into an InputFrame once per Poll. Keys and buttons are only
 * ever switched on here, and mouse movement and wheel are added to what the frame holds, so input
 * already in the frame survives; pointer position and, with a pad connected, the sticks are
 * overwritten. Poll goes through keyboard, mouse, gamepad and typed text in that order, and
 * handles pasting last because it depends on the Control keys gathered before. Two static tables,
 * KeyMap and PadMap, translate between the engine's codes and raylib's.
 */
using System.Numerics;
using Homeroom.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using GamepadButton = Homeroom.Engine.Input.GamepadButton;

namespace Homeroom.Engine.Raylib.Input;

using Input = Homeroom.Engine.Input.Input;

/// <summary>
/// The window's keyboard, mouse and first game controller as an input source: every <see cref="KeyCode"/>,
/// pointer, wheel, typed text (Ctrl+V pastes into a focused text field), sticks and pad buttons.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Indexed by KeyCode; entries that BuildKeyMap leaves unset stay KeyboardKey.Null, which Poll
    /// skips.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    public void Poll(InputFrame frame)
    {
        var keys = frame.Keys;
        // Starts at 1, so the KeyCode with value 0 is never reported as held.
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != KeyboardKey.Null && Rl.IsKeyDown(KeyMap[i]))
            {
                keys[i] = true;
            }
        }
        // Mouse buttons share the key array but have no KeyMap entry, so they are read separately.
        keys[(int)KeyCode.Mouse0] |= Rl.IsMouseButtonDown(MouseButton.Left);
        keys[(int)KeyCode.Mouse1] |= Rl.IsMouseButtonDown(MouseButton.Right);
        keys[(int)KeyCode.Mouse2] |= Rl.IsMouseButtonDown(MouseButton.Middle);

        frame.MousePosition = Rl.GetMousePosition();
        // While the cursor is disabled raylib reports relative motion here, which is what looking around needs.
        frame.MouseDelta += Rl.GetMouseDelta();
        frame.MouseWheel += Rl.GetMouseWheelMove();

        PollGamepad(frame);

        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // within one frame all arrive, in order. A codepoint that does not fit in a single char is
        // dropped: U+00E9 passes, U+1F600 does not.
        for (int codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            if (codepoint is > 0 and <= char.MaxValue && !char.IsSurrogate((char)codepoint))
            {
                frame.Typed.Add((char)codepoint);
            }
        }
        // Control is taken from the frame, so a Control key that was already set there before this
        // poll counts too. V must have gone down in this frame, so holding the keys pastes once
        // rather than every frame.
        if (Input.keyboardCaptured && (keys[(int)KeyCode.LeftControl] || keys[(int)KeyCode.RightControl]) &&
            Rl.IsKeyPressed(KeyboardKey.V))
        {
            Paste(frame);
        }
    }

    /// <summary>
    /// Raylib names pad buttons by position: the lower button of the right-hand group is A, and on
    /// each shoulder the first trigger is the bumper and the second the trigger proper.
    /// </summary>
    private static readonly (GamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadMap =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Without a pad the frame's stick, button and connection fields are left as they were.
    /// </summary>
    private static void PollGamepad(InputFrame frame)
    {
        const int pad = 0;
        if (!Rl.IsGamepadAvailable(pad))
        {
            return;
        }
        frame.PadConnected = true;
        // Raylib's stick Y grows downwards; the engine's up is positive.
        frame.LeftStick = new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        frame.RightStick = new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        var buttons = frame.PadButtons;
        // Buttons are combined with OR, so a released button here does not cancel one already set
        // in the frame.
        foreach (var (ours, theirs) in PadMap)
        {
            buttons[(int)ours] |= Rl.IsGamepadButtonDown(pad, theirs);
        }
        // Analogue triggers rest at −1; half pressed counts as down.
        buttons[(int)GamepadButton.LeftTrigger] |= Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0f;
        buttons[(int)GamepadButton.RightTrigger] |= Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0f;
    }

    /// <summary>Ctrl+V into the focused text field: the clipboard arrives as typed characters.</summary>
    private static void Paste(InputFrame frame)
    {
        string? clipboard = Rl.GetClipboardText_();
        if (string.IsNullOrEmpty(clipboard))
        {
            return;
        }
        // Poll has already emptied the typed queue, so pasted text follows anything typed in the
        // same frame.
        foreach (char c in clipboard)
        {
            // The field drops control characters; a pasted line break becomes nothing rather than a submit.
            frame.Typed.Add(c);
        }
    }

    /// <summary>
    /// Runs once, when the static field is initialised. Count must be greater than each KeyCode
    /// used here, or the indexing throws and the type cannot be used.
    /// </summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        // The three loops rely on letters, digits and function keys being consecutive and in the
        // same order in both enums: with i = 2, the code two after KeyCode.A maps to
        // KeyboardKey.C. Inserting a value inside one of these ranges would shift the keys after
        // it.
        for (int i = 0; i < 26; i++)
        {
            map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        return map;
    }
}
