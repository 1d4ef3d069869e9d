using System.Globalization;

namespace Homeroom.Game.Frontend;

/// <summary>
/// A version text: two to four whole numbers separated by "." (major, minor, build, revision), none
/// negative, white space around each number ignored. A missing build or revision ranks below any
/// present number, so 1.2 is older than 1.2.0.
/// </summary>
public readonly struct VersionNumber : IComparable<VersionNumber>
{
    private const int Missing = -1;

    private readonly long _major;
    private readonly long _minor;
    private readonly long _build;
    private readonly long _revision;

    private VersionNumber(long major, long minor, long build, long revision)
    {
        _major = major;
        _minor = minor;
        _build = build;
        _revision = revision;
    }

    /// <summary>Reads a version text; false for anything else (including numbers too large for a long).</summary>
    public static bool TryParse(string? text, out VersionNumber version)
    {
        version = default;
        if (text == null)
        {
            return false;
        }
        Span<long> parts = [Missing, Missing, Missing, Missing];
        var rest = text.AsSpan();
        int count = 0;
        while (true)
        {
            int dot = rest.IndexOf('.');
            var part = (dot < 0 ? rest : rest[..dot]).Trim();
            if (count == parts.Length || !IsDigits(part) ||
                !long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out parts[count]))
            {
                return false;
            }
            count++;
            if (dot < 0)
            {
                break;
            }
            rest = rest[(dot + 1)..];
        }
        if (count < 2)
        {
            return false;
        }
        version = new VersionNumber(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    public int CompareTo(VersionNumber other) =>
        _major != other._major ? _major.CompareTo(other._major)
        : _minor != other._minor ? _minor.CompareTo(other._minor)
        : _build != other._build ? _build.CompareTo(other._build)
        : _revision.CompareTo(other._revision);

    private static bool IsDigits(ReadOnlySpan<char> part)
    {
        if (part.IsEmpty)
        {
            return false;
        }
        foreach (char c in part)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}
