using System.Numerics;
using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.UI;

/// <summary>
/// Multi-line wrapped text in a rectangle that scrolls with the wheel or a drag when it is taller
/// than the rectangle (credits, chat). <see cref="followEnd"/> keeps the newest line in view.
/// The text's height is measured where it is drawn, so scrolling has room only once it has been drawn.
/// </summary>
public sealed class TextArea : UIElement
{
    /// <summary>Inner margin between the rectangle and the text, in reference pixels.</summary>
    public const float Padding = 8f;

    private const float WheelLines = 3f;

    private string _text = "";
    private bool _textChanged;
    private float _scroll;
    private float _dragStartY;
    private float _dragStartScroll;

    public TextArea() => blocksPointer = true;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _textChanged = true;
            }
        }
    }

    public float fontSize { get; set; } = 22f;

    public Color color { get; set; } = Color.White;

    public Color background { get; set; } = new(0, 0, 0, 120);

    /// <summary>Scroll to the end whenever the text grows.</summary>
    public bool followEnd { get; set; }

    /// <summary>How far the text is scrolled up, in reference pixels (0 = top), kept within 0..<see cref="maxScroll"/>.</summary>
    public float scroll
    {
        get => _scroll;
        set
        {
            if (float.IsFinite(value))
            {
                _scroll = Math.Clamp(value, 0f, maxScroll);
            }
        }
    }

    /// <summary>Height of the laid-out text in reference pixels, as last drawn.</summary>
    public float contentHeight { get; private set; }

    /// <summary>The largest scroll: how much taller the text is than the space inside the rectangle.</summary>
    public float maxScroll => MathF.Max(0f, contentHeight - (ScreenRect.Size.Y / MathF.Max(1e-4f, Scale) - 2f * Padding));

    /// <summary>The renderer reports the text's height after laying it out; new text scrolls to the end when following it.</summary>
    internal void SetContentHeight(float height)
    {
        contentHeight = MathF.Max(0f, height);
        if (followEnd && _textChanged)
        {
            _scroll = maxScroll;
        }
        _textChanged = false;
        scroll = _scroll;
    }

    internal override bool PointerDown(Vector2 pointer)
    {
        _dragStartY = pointer.Y;
        _dragStartScroll = _scroll;
        return true;
    }

    internal override void PointerHeld(Vector2 pointer) =>
        scroll = _dragStartScroll + (_dragStartY - pointer.Y) / MathF.Max(1e-4f, Scale);

    internal override void PointerWheel(float amount) => scroll = _scroll - amount * fontSize * WheelLines;
}
