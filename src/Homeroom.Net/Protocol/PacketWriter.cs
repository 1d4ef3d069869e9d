/*
 * Appends little-endian numbers, varints and length-prefixed strings in the layout PacketReader
 * reads back. The Put methods reserve their bytes through Grow, which also advances Length. Reset
 * starts the next message in the same array, while Truncate and Patch alter what is already
 * written. Span is a view of the live array, so use it before the next Reset or write, which may
 * overwrite the bytes or move to a new array.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Homeroom.Net.Protocol;

/// <summary>A reusable growable buffer that messages are written into before sending.</summary>
internal sealed class PacketWriter
{
    private byte[] _buffer;

    public PacketWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public PacketWriter Reset()
    {
        Length = 0;
        return this;
    }

    /// <summary>Cuts the buffer back to an earlier length, dropping what was written after it.</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    /// <summary>
    /// Reserves count bytes at the end, at least doubling a full array: with 250 of 256 bytes used,
    /// asking for 10 gives 512. The span may hold bytes of an earlier message, so the caller must
    /// fill it all, and do so before the next Grow can replace the array.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        if (Length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    /// <summary>Overwrites one already written byte, for counts known only after the items.</summary>
    public void Patch(int position, byte value) => _buffer[position] = value;

    public void Put(MessageType type) => Grow(1)[0] = (byte)type;

    public void Put(byte value) => Grow(1)[0] = value;

    public void Put(bool value) => Grow(1)[0] = value ? (byte)1 : (byte)0;

    public void Put(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    public void Put(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void Put(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);

    public void Put(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void Put(Vector3 v)
    {
        Put(v.X);
        Put(v.Y);
        Put(v.Z);
    }

    /// <summary>
    /// Low seven bits go first, and the high bit marks that more follow: 300 becomes 0xAC 0x02.
    /// Negative values are written as 0.
    /// </summary>
    public void PutVarInt(int value)
    {
        var v = (uint)Math.Max(0, value);
        while (v >= 0x80)
        {
            Grow(1)[0] = (byte)(v | 0x80);
            v >>= 7;
        }
        Grow(1)[0] = (byte)v;
    }

    /// <summary>Writes a string as UTF-8, cut to at most <paramref name="maxBytes"/> bytes on a character boundary.</summary>
    public void Put(string? value, int maxBytes)
    {
        value ??= string.Empty;
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > maxBytes)
        {
            // The cut may end below maxBytes, so the prefix needs a fresh count.
            value = Truncate(value, maxBytes);
            count = Encoding.UTF8.GetByteCount(value);
        }
        PutVarInt(count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    public void Put(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    /// <summary>
    /// The kind byte tells ReadValue which payload follows; Null has none.
    /// </summary>
    public void Put(in NetValue value, int maxStringBytes)
    {
        Put((byte)value.Kind);
        switch (value.Kind)
        {
            case NetValueKind.Int: Put(value.AsInt); break;
            case NetValueKind.Float: Put(value.AsFloat); break;
            case NetValueKind.String: Put(value.AsString, maxStringBytes); break;
            case NetValueKind.Bool: Put(value.AsBool); break;
        }
    }

    /// <summary>Longest prefix of <paramref name="value"/> whose UTF-8 form fits in <paramref name="maxBytes"/>.</summary>
    public static string Truncate(string value, int maxBytes)
    {
        var bytes = 0;
        for (var i = 0; i < value.Length; i++)
        {
            // A surrogate pair is measured and kept whole. With a limit of 4, "aé€" takes 1 + 2
            // bytes, the 3 of "€" would overflow, and "aé" is returned.
            var width = char.IsHighSurrogate(value[i]) && i + 1 < value.Length ? 2 : 1;
            var size = Encoding.UTF8.GetByteCount(value.AsSpan(i, width));
            if (bytes + size > maxBytes)
            {
                return value[..i];
            }
            bytes += size;
            i += width - 1;
        }
        return value;
    }
}
