namespace Homeroom.Engine.Mathematics;

/// <summary>Marsaglia's 32-bit xorshift: cheap noise that repeats from the same seed and never allocates.</summary>
internal static class XorShift
{
    /// <summary>Advances the state (which must not be zero) and returns it.</summary>
    public static uint Next(ref uint state)
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }
}
