using System.Numerics;

namespace Homeroom.Engine.UI;

using Input = Homeroom.Engine.Input.Input;

/// <summary>
/// Routes the pointer (the mouse, which also acts as the touch) to the UI at the start of each frame,
/// before any Update, so widgets' state is current for the frame; then the focused text field reads
/// its keys. The on-screen keyboard, then an open dropdown's list, get the pointer before any element;
/// otherwise a press goes to the topmost element that takes it, which keeps the pointer until it lifts.
/// </summary>
public static class UIPointer
{
    private static UIElement? _captured;
    private static Dropdown? _open;
    private static Grab _grab;
    private static int _listPress = -1;
    private static float _listDragY;
    private static bool _listDragged;

    private enum Grab
    {
        None,
        Element,
        List,
        Keyboard,
    }

    /// <summary>True while the pointer is over, or holding, an element that blocks it.</summary>
    public static bool IsOverUI { get; private set; }

    /// <summary>The dropdown whose list is open, or null.</summary>
    public static Dropdown? OpenDropdown => _open;

    /// <summary>Opens a dropdown's list, closing any other.</summary>
    internal static void Open(Dropdown dropdown)
    {
        CloseList();
        _open = dropdown;
        dropdown.Expand();
    }

    internal static void Process(Scene scene)
    {
        var elements = scene.Tracked<UIElement>();
        var pointer = Input.mousePosition;
        bool free = !Cursor.locked;
        bool down = Input.GetMouseButton(0) && free;
        bool pressed = Input.GetMouseButtonDown(0) && free;

        DropStale(pointer);

        bool overKeyboard = free && OnScreenKeyboard.visible && OnScreenKeyboard.Bounds.Contains(pointer);
        bool overList = free && !overKeyboard && _open != null && _open.ListRect.Contains(pointer);
        // While a list is open, the rest of the UI waits: a press outside the list only closes it.
        UIElement? top = free && !overKeyboard && _open == null ? TopAt(elements, pointer) : null;
        IsOverUI = top != null || overKeyboard || _open != null || _grab != Grab.None;
        for (int i = 0; i < elements.Count; i++)
        {
            elements[i].IsHovered = elements[i] == top;
        }
        if (_open != null)
        {
            _open.HoveredEntry = overList && !_listDragged ? _open.EntryAt(pointer) : -1;
        }

        if (pressed && _grab == Grab.None)
        {
            Press(top, pointer, overKeyboard, overList);
        }
        if (down)
        {
            Hold(pointer);
        }
        else
        {
            Lift(pointer, cancelled: false);
        }

        if (free && Input.mouseWheel != 0f)
        {
            if (overList)
            {
                _open!.ScrollEntries(Input.mouseWheel > 0f ? -1 : 1);
            }
            else
            {
                top?.PointerWheel(Input.mouseWheel);
            }
        }

        InputField.ProcessFocused();
    }

    internal static void Reset()
    {
        _captured = null;
        _open = null;
        _grab = Grab.None;
        _listPress = -1;
        _listDragged = false;
        IsOverUI = false;
    }

    private static void Press(UIElement? top, Vector2 pointer, bool overKeyboard, bool overList)
    {
        if (overKeyboard)
        {
            _grab = Grab.Keyboard;
            OnScreenKeyboard.Press(pointer);
            return;
        }
        if (overList)
        {
            _grab = Grab.List;
            _listPress = _open!.EntryAt(pointer);
            _listDragY = pointer.Y;
            _listDragged = false;
            return;
        }
        if (InputField.focused is { } field && top != field)
        {
            field.DeactivateInputField();
        }
        if (_open != null)
        {
            CloseList();
            return;
        }
        if (top != null && top.PointerDown(pointer))
        {
            _grab = Grab.Element;
            _captured = top;
        }
    }

    private static void Hold(Vector2 pointer)
    {
        switch (_grab)
        {
            case Grab.Element:
                _captured!.PointerHeld(pointer);
                break;
            case Grab.Keyboard:
                OnScreenKeyboard.Held(pointer);
                break;
            case Grab.List:
                DragList(pointer);
                break;
        }
    }

    /// <summary>Dragging the list scrolls it a whole entry per entry height moved; a dragged press picks nothing.</summary>
    private static void DragList(Vector2 pointer)
    {
        var list = _open!;
        float entryHeight = MathF.Max(1f, list.ScreenRect.Size.Y);
        float moved = _listDragY - pointer.Y;
        if (MathF.Abs(moved) >= entryHeight / 2f)
        {
            _listDragged = true;
        }
        if (_listDragged && MathF.Abs(moved) >= entryHeight)
        {
            int entries = (int)(moved / entryHeight);
            list.ScrollEntries(entries);
            _listDragY -= entries * entryHeight;
        }
    }

    private static void Lift(Vector2 pointer, bool cancelled)
    {
        var grab = _grab;
        _grab = Grab.None;
        switch (grab)
        {
            case Grab.Element:
                var element = _captured!;
                _captured = null;
                element.PointerUp(pointer, cancelled);
                break;
            case Grab.Keyboard:
                OnScreenKeyboard.Release(pointer, cancelled);
                break;
            case Grab.List:
                var list = _open;
                int pressedEntry = _listPress;
                int entry = list != null && !cancelled && !_listDragged ? list.EntryAt(pointer) : -1;
                _listPress = -1;
                _listDragged = false;
                if (list != null && entry >= 0 && entry == pressedEntry)
                {
                    CloseList();
                    list.Set(entry, notify: true);
                }
                break;
        }
    }

    /// <summary>Lets go of what went away, was switched off or greyed since the last frame.</summary>
    private static void DropStale(Vector2 pointer)
    {
        if (_grab == Grab.Element && _captured is { } held &&
            (held.IsDestroyed || !held.isActiveAndEnabled || !held.TakesPointer))
        {
            Lift(pointer, cancelled: true);
        }
        if (_open is { } open && (open.IsDestroyed || !open.isActiveAndEnabled || !open.interactable || open.options.Count == 0))
        {
            if (_grab == Grab.List)
            {
                Lift(pointer, cancelled: true);
            }
            CloseList();
        }
        if (_grab == Grab.Keyboard && !OnScreenKeyboard.visible)
        {
            Lift(pointer, cancelled: true);
        }
    }

    private static void CloseList()
    {
        _open?.Collapse();
        _open = null;
    }

    private static UIElement? TopAt(IReadOnlyList<UIElement> elements, Vector2 pointer)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.TakesPointer && e.isActiveAndEnabled && e.ScreenRect.Contains(pointer))
            {
                return e;
            }
        }
        return null;
    }
}
