namespace Homeroom.Engine.Raylib.UI;

/// <summary>
/// A string broken into lines at a size and width: greedy word wrap, explicit newlines, and long
/// words broken where they overflow. Rebuilt only when the text, size or width changes.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Room for a speech bubble's lines from the start, so a longer text than the last grows nothing.</summary>
    private readonly List<Line> _lines = new(16);
    private string? _text;
    private float _size;
    private float _maxWidth;

    public IReadOnlyList<Line> Lines => _lines;

    public float Width { get; private set; }

    /// <summary>Lays text out again if anything changed; maxWidth ≤ 0 means no wrapping.</summary>
    public void Update(FontSet fonts, string text, float size, float maxWidth)
    {
        if (_size == size && _maxWidth == maxWidth && string.Equals(_text, text, StringComparison.Ordinal))
        {
            return;
        }
        _text = text;
        _size = size;
        _maxWidth = maxWidth;
        _lines.Clear();
        Width = 0f;
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int newline = text.IndexOf('\n', lineStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            WrapParagraph(fonts, text, lineStart, paragraphEnd);
            if (newline < 0)
            {
                break;
            }
            lineStart = newline + 1;
        }
    }

    private void WrapParagraph(FontSet fonts, string text, int start, int end)
    {
        bool wrap = _maxWidth > 0f;
        int lineStart = start;
        while (true)
        {
            int length = end - lineStart;
            float width = fonts.Measure(text, lineStart, length, _size);
            if (!wrap || width <= _maxWidth || length <= 1)
            {
                Add(lineStart, length, width);
                return;
            }
            int breakAt = FitBreak(fonts, text, lineStart, end);
            int lineEnd = breakAt;
            while (lineEnd > lineStart && text[lineEnd - 1] == ' ')
            {
                lineEnd--;
            }
            Add(lineStart, lineEnd - lineStart, fonts.Measure(text, lineStart, lineEnd - lineStart, _size));
            lineStart = breakAt;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
            if (lineStart >= end)
            {
                return;
            }
        }
    }

    /// <summary>Where the line from start should end: after the last space that fits, else after the last character that fits.</summary>
    private int FitBreak(FontSet fonts, string text, int start, int end)
    {
        float width = 0f;
        int lastSpace = -1;
        for (int i = start; i < end; i++)
        {
            float w = fonts.Measure(text, i, 1, _size);
            if (width + w > _maxWidth && i > start)
            {
                return lastSpace > start ? lastSpace : i;
            }
            if (text[i] == ' ')
            {
                lastSpace = i;
            }
            width += w;
        }
        return end;
    }

    private void Add(int start, int length, float width)
    {
        _lines.Add(new Line(start, length, width));
        Width = MathF.Max(Width, width);
    }

    /// <summary>A range of the laid-out string and its width in pixels.</summary>
    public readonly record struct Line(int Start, int Length, float Width);
}
