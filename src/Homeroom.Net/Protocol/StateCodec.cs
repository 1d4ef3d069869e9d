/*
 * Relies on a rotation having unit length to leave out one quaternion component and rebuild it on
 * reading. PackRotation and UnpackRotation must agree on the layout: the left-out index in the top
 * two bits, then the others in X, Y, Z, W order from bit 20 down. ClockMs wraps every 65,536 ms.
 */
using System.Numerics;

namespace Homeroom.Net.Protocol;

/// <summary>Packs a rotation into 32 bits: the index of the largest component and the other three at 10 bits each.</summary>
internal static class StateCodec
{
    /// <summary>
    /// 1/√2, the most a component can reach when another is at least as large.
    /// </summary>
    private const float Range = 0.70710678f;
    private const int Bits = 10;
    private const float Scale = (1 << Bits) - 1;

    public static uint PackRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }
        // q and -q are the same rotation, so flipping signs lets the reader take the positive
        // root.
        var sign = c[largest] < 0 ? -1f : 1f;
        uint packed = (uint)largest << 30;
        var shift = 20;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }
            var v = Math.Clamp(c[i] * sign, -Range, Range);
            // Maps -Range..Range to 0..1023; 0 becomes 512 and reads back as about 0.0007.
            var quantized = (uint)MathF.Round((v + Range) / (2 * Range) * Scale);
            packed |= quantized << shift;
            shift -= Bits;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        var largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        var shift = 20;
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }
            var quantized = (packed >> shift) & ((1u << Bits) - 1);
            c[i] = quantized / Scale * (2 * Range) - Range;
            sum += c[i] * c[i];
            shift -= Bits;
        }
        // Received bits can push sum to about 1.5; without the floor the root would be NaN.
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    /// <summary>Milliseconds on a 16-bit clock, for ordering samples of one owner.</summary>
    public static ushort ClockMs(long milliseconds) => (ushort)(milliseconds & 0xFFFF);
}
