using System.Numerics;

namespace Homeroom.Net.Protocol;

/// <summary>
/// One replicated sample of a networked object: view id, the owner's 16-bit clock, position, packed
/// rotation and the object's opaque parameter bytes (its animation parameters). Positions travel as
/// 24-bit fixed point (1/256 unit, ±32768 units), which keeps a 50-player room within its bandwidth.
/// </summary>
internal static class StateEntry
{
    private const float PositionScale = 256f;
    private const int PositionLimit = (1 << 23) - 1;

    public static void Write(PacketWriter w, int viewId, ushort clock, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters)
    {
        w.PutVarInt(viewId);
        w.Put(clock);
        PutCoordinate(w, position.X);
        PutCoordinate(w, position.Y);
        PutCoordinate(w, position.Z);
        w.Put(StateCodec.PackRotation(rotation));
        var count = Math.Min(parameters.Length, NetLimits.MaxStateParamBytes);
        w.Put((byte)count);
        w.Put(parameters[..count]);
    }

    public static void Read(ref PacketReader r, out int viewId, out ushort clock, out Vector3 position, out Quaternion rotation, out ReadOnlySpan<byte> parameters)
    {
        viewId = r.ReadVarInt();
        clock = r.ReadUShort();
        position = new Vector3(ReadCoordinate(ref r), ReadCoordinate(ref r), ReadCoordinate(ref r));
        rotation = StateCodec.UnpackRotation(r.ReadUInt());
        int count = r.ReadByte();
        if (count > NetLimits.MaxStateParamBytes)
        {
            r.Fail();
            count = 0;
        }
        parameters = r.ReadBytes(count);
    }

    private static void PutCoordinate(PacketWriter w, float value)
    {
        var fixedPoint = float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value * PositionScale), -PositionLimit, PositionLimit) : 0;
        w.Put((byte)fixedPoint);
        w.Put((byte)(fixedPoint >> 8));
        w.Put((byte)(fixedPoint >> 16));
    }

    private static float ReadCoordinate(ref PacketReader r)
    {
        var raw = r.ReadByte() | (r.ReadByte() << 8) | (r.ReadByte() << 16);
        // Sign-extend from 24 bits.
        return ((raw << 8) >> 8) / PositionScale;
    }
}
