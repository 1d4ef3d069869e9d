using System.Globalization;
using System.Text;

namespace Homeroom.Game.Online;

/// <summary>
/// Makes text that came from other players safe to show: control, format and separator characters
/// (line breaks, bidirectional overrides, zero-width marks) and broken surrogate halves become spaces,
/// and the text is cut to a number of characters, so it cannot break lines, draw over the HUD or hide
/// what stands beside it.
/// </summary>
public static class OnlineText
{
    /// <summary>Longest nickname shown, in characters.</summary>
    public const int NicknameLimit = 24;

    /// <summary>Longest room name typed or shown, in characters.</summary>
    public const int RoomNameLimit = 32;

    /// <summary>Longest chat line typed, in characters; a received line is cut at twice this (the nickname comes in front).</summary>
    public const int ChatLimit = 100;

    public const int ReceivedLineLimit = 2 * ChatLimit;

    private static readonly StringBuilder Scratch = new();

    /// <summary>The cleaned, cut text; <paramref name="text"/> itself when it is already safe (no allocation).</summary>
    public static string Clean(string? text, int limit)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        int safe = 0;
        while (safe < text.Length && safe < limit && IsSafe(text, safe))
        {
            safe++;
        }
        if (safe == text.Length)
        {
            return text;
        }
        Scratch.Clear();
        Scratch.Append(text, 0, safe);
        for (int i = safe; i < text.Length && Scratch.Length < limit; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (Scratch.Length + 2 > limit)
                {
                    break;
                }
                Scratch.Append(text[i]).Append(text[i + 1]);
                i++;
                continue;
            }
            Scratch.Append(IsSafe(text, i) ? text[i] : ' ');
        }
        return Scratch.ToString();
    }

    private static bool IsSafe(string text, int i)
    {
        char c = text[i];
        if (c is >= ' ' and < '\u007f')
        {
            return true;
        }
        if (char.IsSurrogate(c))
        {
            // Pairs are taken whole by the slow path.
            return false;
        }
        return char.GetUnicodeCategory(c) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned);
    }
}
