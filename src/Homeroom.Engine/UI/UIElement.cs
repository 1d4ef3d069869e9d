using System.Numerics;

namespace Homeroom.Engine.UI;

/// <summary>
/// A rectangle of the on-screen UI, anchored inside its nearest UI ancestor (or the screen).
/// Anchors are fractions of the parent (0,0 top left, 1,1 bottom right); offsets are pixels of the
/// 1280×720 reference layout, scaled to the real screen. Elements draw in creation order.
/// </summary>
public class UIElement : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private int _layoutFrame = -1;
    private UIRect _rect;

    public Vector2 anchorMin { get; set; } = Vector2.Zero;

    public Vector2 anchorMax { get; set; } = Vector2.One;

    public Vector2 offsetMin { get; set; }

    public Vector2 offsetMax { get; set; }

    /// <summary>Whether pointer presses stop here instead of passing to elements below.</summary>
    public bool blocksPointer { get; set; }

    /// <summary>True while the pointer is over this element and a press would go to it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while the pointer holds this element down over it (a slider: while it drags the handle).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The reference-to-screen scale for the current screen.</summary>
    public static float Scale => MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight);

    /// <summary>This element's rectangle in screen pixels, for this frame.</summary>
    public UIRect ScreenRect
    {
        get
        {
            if (_layoutFrame != Time.frameCount)
            {
                _rect = Layout();
                _layoutFrame = Time.frameCount;
            }
            return _rect;
        }
    }

    /// <summary>Places the element at a fixed reference-pixel rectangle relative to an anchor point of its parent.</summary>
    public void Place(Vector2 anchor, Vector2 pivotOffset, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        offsetMin = pivotOffset - size / 2f;
        offsetMax = pivotOffset + size / 2f;
    }

    /// <summary>Fills the parent, inset by a margin in reference pixels.</summary>
    public void Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(margin);
        offsetMax = new Vector2(-margin);
    }

    /// <summary>Runs a widget's callback; an exception in it is logged with the widget's name and the frame goes on.</summary>
    protected void Notify<T>(Action<T>? callback, T value)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Log.Exception(ToString(), e);
        }
    }

    /// <summary>Forces layout again this frame (after moving or resizing during the frame).</summary>
    public void InvalidateLayout() => _layoutFrame = -1;

    /// <summary>Whether a press over this element stops here (greyed widgets let it pass).</summary>
    internal virtual bool TakesPointer => blocksPointer;

    /// <summary>A press landed on this element; true keeps the pointer here until it is lifted.</summary>
    internal virtual bool PointerDown(Vector2 pointer) => false;

    /// <summary>Each frame the pointer this element kept is still down, the press frame included: it shows pressed while over it.</summary>
    internal virtual void PointerHeld(Vector2 pointer) => IsPressed = ScreenRect.Contains(pointer);

    /// <summary>The pointer this element kept was lifted, or taken away (cancelled); lifted over it, that is a <see cref="Click"/>.</summary>
    internal virtual void PointerUp(Vector2 pointer, bool cancelled)
    {
        bool click = !cancelled && IsPressed && ScreenRect.Contains(pointer);
        IsPressed = false;
        if (click)
        {
            Click();
        }
    }

    /// <summary>A press released over this element, or the navigation's submit on it.</summary>
    internal virtual void Click()
    {
    }

    /// <summary>The mouse wheel turned over this element (positive away from the user).</summary>
    internal virtual void PointerWheel(float amount)
    {
    }

    internal override void OnAttached() => gameObject.scene.Track(this);

    internal override void OnDetached() => gameObject.scene.Untrack(this);

    private UIRect Layout()
    {
        UIRect parentRect = ParentElement()?.ScreenRect ?? ScreenArea();
        float s = Scale;
        var min = parentRect.Min + anchorMin * parentRect.Size + offsetMin * s;
        var max = parentRect.Min + anchorMax * parentRect.Size + offsetMax * s;
        return new UIRect(min, max - min);
    }

    private UIElement? ParentElement()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var element = t.gameObject.GetComponent<UIElement>();
            if (element != null)
            {
                return element;
            }
        }
        return null;
    }

    private static UIRect ScreenArea() => new(Vector2.Zero, new Vector2(Screen.width, Screen.height));
}
