using System.Globalization;
using System.Net;

namespace Homeroom.Net.Server;

/// <summary>
/// Folds one kind of repeated log line: the first few of each interval are written in full, the rest
/// only counted, with the addresses they came from, and reported in one summary line at its end.
/// </summary>
internal sealed class LogThrottle(bool warning, string what, int fullLines)
{
    /// <summary>Distinct senders remembered per interval; past it the summary says "N+ addresses", so a spoofed flood cannot grow the set.</summary>
    private const int MaxAddresses = 4096;

    private readonly HashSet<IPAddress> _addresses = new();
    private bool _addressesCapped;
    private int _count;

    public bool Warning { get; } = warning;

    /// <summary>Counts one event; true when it should still be written in full.</summary>
    public bool Note(IPAddress? from)
    {
        _count++;
        if (from is not null && !_addressesCapped && _addresses.Add(from) && _addresses.Count >= MaxAddresses)
        {
            _addressesCapped = true;
        }
        return _count <= fullLines;
    }

    /// <summary>The interval's summary when some lines were held back (null otherwise); starts the next interval.</summary>
    public string? EndInterval(double seconds)
    {
        string? summary = null;
        if (_count > fullLines)
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{_count:N0} {what}");
            if (_addresses.Count > 0)
            {
                var plus = _addressesCapped ? "+" : "";
                text += string.Create(CultureInfo.InvariantCulture, $" from {_addresses.Count:N0}{plus} {(_addresses.Count == 1 && !_addressesCapped ? "address" : "addresses")}");
            }
            summary = text + string.Create(CultureInfo.InvariantCulture, $" in the last {seconds:0.#} s");
        }
        _count = 0;
        _addresses.Clear();
        _addressesCapped = false;
        return summary;
    }
}
