namespace Homeroom.Net.Protocol;

/// <summary>What a client puts in its connection request, and the unconnected ping used to rank regions.</summary>
internal static class Handshake
{
    public const uint Magic = 0x4D524D48; // "HMRM"
    public const byte PingRequest = (byte)'P';
    public const byte PingReply = (byte)'Q';
    public const int PingLength = 4 + 1 + 8;

    public static void WriteRequest(PacketWriter w, string region, string nickname)
    {
        w.Reset();
        w.Put(Magic);
        w.Put(NetLimits.ProtocolVersion);
        w.Put(region, NetLimits.MaxRegionBytes);
        w.Put(nickname, NetLimits.MaxNicknameBytes);
    }

    /// <summary>Null when the request is well formed; otherwise why it is refused.</summary>
    public static string? ReadRequest(ReadOnlySpan<byte> data, out string region, out string nickname)
    {
        var r = new PacketReader(data);
        var magic = r.ReadUInt();
        var version = r.ReadUShort();
        region = r.ReadString(NetLimits.MaxRegionBytes);
        nickname = r.ReadString(NetLimits.MaxNicknameBytes);
        if (magic != Magic)
        {
            return "not a Homeroom client";
        }
        if (version != NetLimits.ProtocolVersion)
        {
            return $"protocol version {version} is not supported (server speaks {NetLimits.ProtocolVersion})";
        }
        return r.CleanEnd ? null : "malformed connection request";
    }
}
