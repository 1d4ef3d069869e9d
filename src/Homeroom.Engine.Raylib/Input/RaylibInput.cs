using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib;

/// <summary>The window's keyboard and mouse as an input source: every <see cref="KeyCode"/>, pointer, wheel and typed text (Ctrl+V pastes into a focused text field).</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    public void Poll(InputFrame frame)
    {
        var keys = frame.Keys;
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != KeyboardKey.Null && Rl.IsKeyDown(KeyMap[i]))
            {
                keys[i] = true;
            }
        }
        keys[(int)KeyCode.Mouse0] |= Rl.IsMouseButtonDown(MouseButton.Left);
        keys[(int)KeyCode.Mouse1] |= Rl.IsMouseButtonDown(MouseButton.Right);
        keys[(int)KeyCode.Mouse2] |= Rl.IsMouseButtonDown(MouseButton.Middle);

        frame.MousePosition = Rl.GetMousePosition();
        // While the cursor is disabled raylib reports relative motion here, which is what looking around needs.
        frame.MouseDelta += Rl.GetMouseDelta();
        frame.MouseWheel += Rl.GetMouseWheelMove();

        for (int codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            if (codepoint is > 0 and <= char.MaxValue && !char.IsSurrogate((char)codepoint))
            {
                frame.Typed.Add((char)codepoint);
            }
        }
        if (Input.keyboardCaptured && (keys[(int)KeyCode.LeftControl] || keys[(int)KeyCode.RightControl]) &&
            Rl.IsKeyPressed(KeyboardKey.V))
        {
            Paste(frame);
        }
    }

    /// <summary>Ctrl+V into the focused text field: the clipboard arrives as typed characters.</summary>
    private static void Paste(InputFrame frame)
    {
        string? clipboard = Rl.GetClipboardText_();
        if (string.IsNullOrEmpty(clipboard))
        {
            return;
        }
        foreach (char c in clipboard)
        {
            // The field drops control characters; a pasted line break becomes nothing rather than a submit.
            frame.Typed.Add(c);
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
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
