namespace Homeroom.Net.Server;

/// <summary>A token bucket's shape: <paramref name="PerSecond"/> sustained, up to <paramref name="Burst"/> at once.</summary>
public readonly record struct RateLimit(double PerSecond, int Burst)
{
    /// <summary>No limit, for benchmarks that drive one client as fast as it goes.</summary>
    public static RateLimit Unlimited { get; } = new(double.PositiveInfinity, int.MaxValue);

    public bool IsUnlimited => double.IsPositiveInfinity(PerSecond);
}
