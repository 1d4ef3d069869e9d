using System.Globalization;

namespace Homeroom.Net.Server;

/// <summary>Makes client-supplied text safe to write into a log line.</summary>
public static class LogText
{
    /// <summary>
    /// Replaces every control, format (bidirectional overrides, zero-width marks) and line or paragraph
    /// separator character with '?', so nicknames, room names and chat cannot break or disguise a log line.
    /// Returns <paramref name="text"/> itself when nothing needs replacing.
    /// </summary>
    public static string Clean(string text)
    {
        var first = 0;
        while (first < text.Length && !IsUnsafe(text[first]))
        {
            first++;
        }
        if (first == text.Length)
        {
            return text;
        }
        return string.Create(text.Length, (text, first), static (span, state) =>
        {
            var (source, from) = state;
            source.AsSpan(0, from).CopyTo(span);
            for (var i = from; i < source.Length; i++)
            {
                span[i] = IsUnsafe(source[i]) ? '?' : source[i];
            }
        });
    }

    private static bool IsUnsafe(char c)
    {
        if (c is >= ' ' and < '\u007f')
        {
            return false;
        }
        return char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
