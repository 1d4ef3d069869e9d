using Homeroom.Engine.Input;

namespace Homeroom.Engine.UI;

/// <summary>
/// Menus driven by a controller while the cursor is free: the d-pad's up and down move a selection through
/// the widgets of the topmost open overlay (or of the whole screen when none is open), left and right move a
/// selected slider or dropdown, and A presses the selection. The selection shows as hovered. Nothing is
/// selected until the d-pad is first used, so A stays Space for the game otherwise.
/// </summary>
public static class UINavigation
{
    /// <summary>A slider moves this fraction of its range per press.</summary>
    public const float SliderStep = 0.05f;

    private static readonly List<UIElement> Candidates = [];
    private static UIElement? _selected;

    /// <summary>The widget the controller has selected, or null.</summary>
    public static UIElement? Selected => _selected;

    internal static void Process(Scene scene)
    {
        if (Cursor.locked || !Gamepad.connected)
        {
            _selected = null;
            return;
        }
        int move = (Gamepad.GetButtonDown(GamepadButton.DpadDown) ? 1 : 0) - (Gamepad.GetButtonDown(GamepadButton.DpadUp) ? 1 : 0);
        int side = (Gamepad.GetButtonDown(GamepadButton.DpadRight) ? 1 : 0) - (Gamepad.GetButtonDown(GamepadButton.DpadLeft) ? 1 : 0);
        bool press = Gamepad.GetButtonDown(GamepadButton.A);
        if (move == 0 && side == 0 && !press && _selected == null)
        {
            return;
        }
        Gather(scene.Tracked<UIElement>());
        int index = _selected != null ? Candidates.IndexOf(_selected) : -1;
        if (index < 0)
        {
            _selected = null;
        }
        if (move != 0 && Candidates.Count > 0)
        {
            index = index < 0 ? (move > 0 ? 0 : Candidates.Count - 1) : (index + move + Candidates.Count) % Candidates.Count;
            _selected = Candidates[index];
        }
        if (_selected == null)
        {
            return;
        }
        _selected.IsHovered = true;
        if (side != 0)
        {
            Adjust(_selected, side);
        }
        if (press)
        {
            Press(_selected);
        }
    }

    internal static void Reset() => _selected = null;

    /// <summary>The interactable widgets under the last open full-screen overlay, in creation order (top to bottom as menus are built).</summary>
    private static void Gather(IReadOnlyList<UIElement> elements)
    {
        Candidates.Clear();
        UIElement? modal = null;
        for (int i = elements.Count - 1; i >= 0 && modal == null; i--)
        {
            var e = elements[i];
            if (e is Panel { blocksPointer: true } and not Button && e.isActiveAndEnabled && CoversScreen(e))
            {
                modal = e;
            }
        }
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.isActiveAndEnabled && Selectable(e) && (modal == null || Within(e.transform, modal.transform)))
            {
                Candidates.Add(e);
            }
        }
    }

    private static bool Within(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static bool CoversScreen(UIElement e)
    {
        var rect = e.ScreenRect;
        return rect.Min.X <= 1f && rect.Min.Y <= 1f && rect.Max.X >= Screen.width - 1 && rect.Max.Y >= Screen.height - 1;
    }

    private static bool Selectable(UIElement e) => e switch
    {
        Button b => b.interactable,
        Toggle t => t.interactable,
        Slider s => s.interactable && s.style == SliderStyle.Bar,
        Dropdown d => d.interactable,
        _ => false,
    };

    private static void Adjust(UIElement e, int side)
    {
        if (e is Slider slider)
        {
            slider.SetNormalized(slider.normalizedValue + side * SliderStep);
        }
        else if (e is Dropdown dropdown)
        {
            dropdown.value += side;
        }
    }

    private static void Press(UIElement e)
    {
        switch (e)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.Click();
                break;
            case Dropdown d when d.options.Count > 0:
                d.value = (d.value + 1) % d.options.Count;
                break;
        }
    }
}
