using System.Net;
using LiteNetLib.Layers;

namespace Homeroom.Net.Server;

/// <summary>
/// A packet layer that changes nothing on the wire and only remembers who sent the datagram being
/// handled, so the transport's "bad datagram" messages, which name no sender, can be counted by address.
/// </summary>
internal sealed class InboundTap() : PacketLayerBase(0)
{
    public IPEndPoint? LastSender { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) => LastSender = endPoint;

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
