using System.Numerics;

namespace Homeroom.Engine;

/// <summary>
/// Routes the pointer (the mouse, which also acts as the touch) to buttons and joysticks at the
/// start of each frame, before any Update, so their state is current for the frame.
/// </summary>
public static class UIPointer
{
    private static UIElement? _captured;

    /// <summary>True while the pointer is over, or holding, an element that blocks it.</summary>
    public static bool IsOverUI { get; private set; }

    internal static void Process(Scene scene)
    {
        var elements = scene.Tracked<UIElement>();
        var pointer = Input.mousePosition;
        bool down = Input.GetMouseButton(0) && !Cursor.locked;
        bool pressed = Input.GetMouseButtonDown(0) && !Cursor.locked;

        UIElement? top = Cursor.locked ? null : TopAt(elements, pointer);
        IsOverUI = top != null || _captured != null;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is Button b)
            {
                b.IsHovered = b == top;
            }
        }

        if (_captured is { } held && (held.IsDestroyed || !held.isActiveAndEnabled))
        {
            Release(held, pointer, cancelled: true);
        }
        if (pressed && _captured == null && top is Button { interactable: true } or Joystick)
        {
            _captured = top;
            if (top is Joystick joystick)
            {
                joystick.Press(pointer);
            }
        }

        switch (_captured)
        {
            case Joystick joystick when down:
                joystick.Drag(pointer);
                break;
            case Button button when down:
                button.IsPressed = button.ScreenRect.Contains(pointer);
                if (button is VirtualButton { IsPressed: true } virtualButton)
                {
                    VirtualInput.SetButtonHeld(virtualButton.keyCode);
                }
                break;
            case { } released when !down:
                Release(released, pointer, cancelled: false);
                break;
        }
    }

    internal static void Reset()
    {
        _captured = null;
        IsOverUI = false;
    }

    private static void Release(UIElement element, Vector2 pointer, bool cancelled)
    {
        _captured = null;
        switch (element)
        {
            case Joystick joystick:
                joystick.Lift();
                break;
            case Button button:
                bool click = !cancelled && button.IsPressed && button.ScreenRect.Contains(pointer);
                button.IsPressed = false;
                if (click)
                {
                    button.Click();
                }
                break;
        }
    }

    private static UIElement? TopAt(IReadOnlyList<UIElement> elements, Vector2 pointer)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.blocksPointer && e.isActiveAndEnabled && e.ScreenRect.Contains(pointer) &&
                (e is not Button button || button.interactable))
            {
                return e;
            }
        }
        return null;
    }
}
