using System.Buffers.Binary;
using System.Text;
using Homeroom.Net.Protocol;

namespace Homeroom.Server.Tools;

/// <summary>
/// The few Homeroom messages the hostile client sends, built byte by byte on purpose: it talks to the
/// server through LiteNetLib alone, never through the game's client, so it can send what no client would.
/// </summary>
internal static class RawMessages
{
    public const byte JoinLobby = 1;
    public const byte CreateRoom = 4;
    public const byte JoinRoom = 5;
    public const byte Rpc = 9;

    public const byte Welcome = 64;
    public const byte JoinedLobby = 65;
    public const byte JoinedRoom = 67;
    public const byte OperationFailed = 68;
    public const byte Refused = 78;

    private const uint Magic = 0x4D524D48;
    private const byte StringKind = 3;

    public static byte[] ConnectRequest(string region, string nickname)
    {
        var b = new List<byte>(32);
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], NetLimits.ProtocolVersion);
        b.AddRange(head);
        PutString(b, region);
        PutString(b, nickname);
        return b.ToArray();
    }

    public static byte[] JoinRoomRequest(string room)
    {
        var b = new List<byte> { JoinRoom };
        PutString(b, room);
        b.Add(0); // no properties
        return b.ToArray();
    }

    public static byte[] CreateRoomRequest(string room, byte maxPlayers)
    {
        var b = new List<byte> { CreateRoom };
        PutString(b, room);
        b.AddRange([maxPlayers, 1, 1, 0]); // open, listed, no properties
        return b.ToArray();
    }

    /// <summary>A chat line as the game sends it: "RPC_AddNewMessage" on the chat object, one text argument.</summary>
    public static byte[] Chat(string line)
    {
        var b = new List<byte> { Rpc };
        PutVarInt(b, 1);
        PutString(b, "RPC_AddNewMessage");
        b.Add(1);
        b.Add(StringKind);
        PutString(b, line);
        return b.ToArray();
    }

    public static string ReadReason(ReadOnlySpan<byte> data)
    {
        var length = 0;
        var shift = 0;
        var i = 0;
        while (i < data.Length && shift < 35)
        {
            var part = data[i++];
            length |= (part & 0x7F) << shift;
            shift += 7;
            if (part < 0x80)
            {
                break;
            }
        }
        return Encoding.UTF8.GetString(data.Slice(i, Math.Clamp(length, 0, data.Length - i)));
    }

    private static void PutString(List<byte> b, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        PutVarInt(b, bytes.Length);
        b.AddRange(bytes);
    }

    private static void PutVarInt(List<byte> b, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            b.Add((byte)(v | 0x80));
            v >>= 7;
        }
        b.Add((byte)v);
    }
}
