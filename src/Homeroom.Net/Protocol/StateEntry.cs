using System.Numerics;

namespace Homeroom.Net.Protocol;

/// <summary>
/// One replicated sample of a networked object: view id, the owner's 16-bit clock, position, packed
/// rotation and the object's opaque parameter bytes (its animation parameters).
/// </summary>
internal static class StateEntry
{
    public static void Write(PacketWriter w, int viewId, ushort clock, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters)
    {
        w.PutVarInt(viewId);
        w.Put(clock);
        w.Put(position);
        w.Put(StateCodec.PackRotation(rotation));
        var count = Math.Min(parameters.Length, NetLimits.MaxStateParamBytes);
        w.Put((byte)count);
        w.Put(parameters[..count]);
    }

    public static void Read(ref PacketReader r, out int viewId, out ushort clock, out Vector3 position, out Quaternion rotation, out ReadOnlySpan<byte> parameters)
    {
        viewId = r.ReadVarInt();
        clock = r.ReadUShort();
        position = r.ReadVector3();
        rotation = StateCodec.UnpackRotation(r.ReadUInt());
        int count = r.ReadByte();
        if (count > NetLimits.MaxStateParamBytes)
        {
            r.Fail();
            count = 0;
        }
        parameters = r.ReadBytes(count);
    }
}
