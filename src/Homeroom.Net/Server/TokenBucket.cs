using System.Diagnostics;

namespace Homeroom.Net.Server;

/// <summary>One client's allowance of one kind of message; starts full.</summary>
internal struct TokenBucket
{
    private double _tokens;
    private long _stamp;

    /// <summary>Takes <paramref name="cost"/> tokens at <paramref name="now"/> (a Stopwatch timestamp); false, taking none, when too few are left.</summary>
    public bool TryTake(in RateLimit limit, long now, int cost = 1)
    {
        if (limit.IsUnlimited)
        {
            return true;
        }
        _tokens = _stamp == 0
            ? limit.Burst
            : Math.Min(limit.Burst, _tokens + (now - _stamp) * limit.PerSecond / Stopwatch.Frequency);
        _stamp = now;
        if (_tokens < cost)
        {
            return false;
        }
        _tokens -= cost;
        return true;
    }
}
