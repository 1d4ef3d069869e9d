using Homeroom.Engine.Animation;
using Homeroom.Engine.Networking;
using Homeroom.Net.Protocol;

namespace Homeroom.Net.Bridge;

/// <summary>
/// Packs a view's replicated animator parameters: its bools as bits, then its floats as half floats,
/// in the order the view lists them (the same template gives the same order on every client).
/// </summary>
internal static class AnimatorSync
{
    public static int Write(NetworkView view, Span<byte> into)
    {
        if (view.SyncedAnimator is not { } animator)
        {
            return 0;
        }
        var bools = view.SyncedBools;
        var boolBytes = (bools.Length + 7) / 8;
        if (boolBytes > into.Length)
        {
            return 0;
        }
        into[..boolBytes].Clear();
        for (var i = 0; i < bools.Length; i++)
        {
            if (animator.GetBool(bools[i]))
            {
                into[i / 8] |= (byte)(1 << (i % 8));
            }
        }
        var at = boolBytes;
        foreach (var name in view.SyncedFloats)
        {
            if (at + 2 > NetLimits.MaxStateParamBytes || at + 2 > into.Length)
            {
                break;
            }
            var half = BitConverter.HalfToUInt16Bits((Half)animator.GetFloat(name));
            into[at] = (byte)half;
            into[at + 1] = (byte)(half >> 8);
            at += 2;
        }
        return at;
    }

    /// <summary>Sets the bools from <paramref name="from"/> and blends the floats towards <paramref name="to"/>.</summary>
    public static void Apply(NetworkView view, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to, float blend)
    {
        if (view.SyncedAnimator is not { } animator)
        {
            return;
        }
        var bools = view.SyncedBools;
        var boolBytes = (bools.Length + 7) / 8;
        if (from.Length < boolBytes)
        {
            return;
        }
        for (var i = 0; i < bools.Length; i++)
        {
            animator.SetBool(bools[i], (from[i / 8] & (1 << (i % 8))) != 0);
        }
        var at = boolBytes;
        foreach (var name in view.SyncedFloats)
        {
            if (at + 2 > from.Length)
            {
                break;
            }
            var a = ReadHalf(from, at);
            var b = at + 2 <= to.Length ? ReadHalf(to, at) : a;
            animator.SetFloat(name, a + (b - a) * blend);
            at += 2;
        }
    }

    private static float ReadHalf(ReadOnlySpan<byte> data, int at)
    {
        var value = (float)BitConverter.UInt16BitsToHalf((ushort)(data[at] | (data[at + 1] << 8)));
        return float.IsFinite(value) ? value : 0f;
    }
}
