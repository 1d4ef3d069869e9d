namespace Homeroom.Engine.Core;

/// <summary>Yielded from a timed routine: resume after this many game seconds.</summary>
public sealed class Wait(float seconds)
{
    private const int MaxShared = 256;
    private static readonly Dictionary<float, Wait> Shared = [];

    public float Seconds { get; } = seconds;

    /// <summary>
    /// A wait of this many seconds, shared by every routine that waits as long (it never changes), so
    /// routines started over and over do not allocate one each time.
    /// </summary>
    public static Wait For(float seconds)
    {
        lock (Shared)
        {
            if (Shared.TryGetValue(seconds, out var wait))
            {
                return wait;
            }
            wait = new Wait(seconds);
            if (Shared.Count < MaxShared)
            {
                Shared[seconds] = wait;
            }
            return wait;
        }
    }
}
