using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Homeroom.Net.Protocol;

/// <summary>
/// Bounds-checked reader over one received message. A read past the end or of a value out of its
/// bounds sets <see cref="Failed"/> and yields defaults, so parsers check once at the end.
/// </summary>
internal ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    public readonly int Position => _pos;

    public readonly int Remaining => _data.Length - _pos;

    /// <summary>True when every byte was read and nothing failed.</summary>
    public readonly bool CleanEnd => !Failed && _pos == _data.Length;

    public void Fail() => Failed = true;

    /// <summary>Bytes already read, from <paramref name="start"/> on, for forwarding unchanged.</summary>
    public readonly ReadOnlySpan<byte> Slice(int start, int length) => _data.Slice(start, length);

    private bool Take(int count, out ReadOnlySpan<byte> span)
    {
        if (Failed || count < 0 || _data.Length - _pos < count)
        {
            Failed = true;
            span = default;
            return false;
        }
        span = _data.Slice(_pos, count);
        _pos += count;
        return true;
    }

    public byte ReadByte() => Take(1, out var s) ? s[0] : (byte)0;

    public bool ReadBool()
    {
        var b = ReadByte();
        if (b > 1)
        {
            Failed = true;
        }
        return b == 1;
    }

    public ushort ReadUShort() => Take(2, out var s) ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;

    public uint ReadUInt() => Take(4, out var s) ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0u;

    public int ReadInt() => Take(4, out var s) ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;

    /// <summary>A finite float; NaN and infinities count as malformed.</summary>
    public float ReadFloat()
    {
        if (!Take(4, out var s))
        {
            return 0f;
        }
        var f = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (!float.IsFinite(f))
        {
            Failed = true;
            return 0f;
        }
        return f;
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A non-negative int in 7-bit groups, at most five bytes.</summary>
    public int ReadVarInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            if (Failed)
            {
                return 0;
            }
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue)
                {
                    Failed = true;
                    return 0;
                }
                return (int)result;
            }
        }
        Failed = true;
        return 0;
    }

    /// <summary>The next varint, without moving past it.</summary>
    public readonly int PeekVarInt()
    {
        var copy = this;
        return copy.ReadVarInt();
    }

    /// <summary>A UTF-8 string of at most <paramref name="maxBytes"/> bytes.</summary>
    public string ReadString(int maxBytes)
    {
        var length = ReadVarInt();
        if (length > maxBytes)
        {
            Failed = true;
            return string.Empty;
        }
        if (!Take(length, out var s))
        {
            return string.Empty;
        }
        if (length == 0)
        {
            return string.Empty;
        }
        try
        {
            return Utf8Strict.GetString(s);
        }
        catch (DecoderFallbackException)
        {
            Failed = true;
            return string.Empty;
        }
    }

    /// <summary>Checks a string as <see cref="ReadString"/> does, without building it (for forwarding unchanged).</summary>
    public void SkipString(int maxBytes)
    {
        var length = ReadVarInt();
        if (length > maxBytes)
        {
            Failed = true;
            return;
        }
        if (Take(length, out var s) && !System.Text.Unicode.Utf8.IsValid(s))
        {
            Failed = true;
        }
    }

    /// <summary>Checks a value as <see cref="ReadValue"/> does, without building its string.</summary>
    public void SkipValue(int maxStringBytes)
    {
        switch ((NetValueKind)ReadByte())
        {
            case NetValueKind.Null: break;
            case NetValueKind.Int: ReadInt(); break;
            case NetValueKind.Float: ReadFloat(); break;
            case NetValueKind.String: SkipString(maxStringBytes); break;
            case NetValueKind.Bool: ReadBool(); break;
            default: Failed = true; break;
        }
    }

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count, out var s) ? s : default;

    public NetValue ReadValue(int maxStringBytes)
    {
        var kind = (NetValueKind)ReadByte();
        switch (kind)
        {
            case NetValueKind.Null: return NetValue.Null;
            case NetValueKind.Int: return NetValue.From(ReadInt());
            case NetValueKind.Float: return NetValue.From(ReadFloat());
            case NetValueKind.String: return NetValue.From(ReadString(maxStringBytes));
            case NetValueKind.Bool: return NetValue.From(ReadBool());
            default:
                Failed = true;
                return NetValue.Null;
        }
    }

    private static readonly UTF8Encoding Utf8Strict = new(false, true);
}
