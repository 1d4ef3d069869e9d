/*
 * Wraps a single client connection to a server in LiteNetLib's manual mode, where no background
 * thread runs and nothing moves unless the caller steps it. The constructor opens a socket and
 * begins connecting; the caller then calls Poll repeatedly, which receives packets and advances
 * the library's clock. The listener callbacks turn what happens into Connected, Ended and
 * OnMessage, which the caller watches between steps.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Homeroom.Server.Tools;

/// <summary>One bare LiteNetLib connection of the hostile client, on its own socket, stepped by hand.</summary>
internal sealed class RawConnection : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;
    /// <summary>
    /// Shared by Poll and Flush so that no time is counted twice. A Poll at 0 ms, a Flush at 3 and
    /// a Poll at 10 pass on 3 and 7 ms.
    /// </summary>
    private long _lastUpdate = Stopwatch.GetTimestamp();

    public RawConnection(IPAddress from, IPEndPoint server, byte[] request)
    {
        _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 5000, UnconnectedMessagesEnabled = false };
        // Local port 0 gives each instance a port of its own. Failure to bind the given address is
        // thrown, so a constructed object has a running manager.
        if (!_manager.StartInManualMode(from, IPAddress.IPv6Any, 0))
        {
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }
        Peer = _manager.Connect(server, request);
    }

    public LiteNetPeer? Peer { get; private set; }

    public bool Connected { get; private set; }

    /// <summary>Set once the connection has ended: refused, dropped or timed out.</summary>
    public string? Ended { get; private set; }

    /// <summary>First byte of every message received, in order, with the rest for reasons.</summary>
    public Action<byte, ReadOnlySpan<byte>>? OnMessage { get; set; }

    public void Poll()
    {
        _manager.PollEvents();
        var now = Stopwatch.GetTimestamp();
        _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
        _lastUpdate = now;
    }

    public void Send(byte[] message, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => Peer?.Send(message, method);

    /// <summary>Flushes sends at once instead of at the next <see cref="Poll"/>.</summary>
    public void Flush()
    {
        var now = Stopwatch.GetTimestamp();
        _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
        _lastUpdate = now;
    }

    public void Dispose() => _manager.Stop(true);

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => Connected = true;

    /// <summary>
    /// Also reached when the server refuses the connection, so Ended can be set without Connected
    /// ever having been true. Any bytes sent along are read as text: ConnectionRejected with "full"
    /// becomes "ConnectionRejected: full".
    /// </summary>
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        var detail = info.AdditionalData.AvailableBytes > 0 ? Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan()) : "";
        Ended = detail.Length > 0 ? $"{info.Reason}: {detail}" : info.Reason.ToString();
        Connected = false;
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var data = reader.GetRemainingBytesSpan();
        if (data.Length > 0)
        {
            // The span points into the packet's buffer, which is recycled after this callback, so
            // a handler must copy what it wants to keep. Empty messages have no first byte and are
            // skipped.
            OnMessage?.Invoke(data[0], data[1..]);
        }
    }

    /// <summary>
    /// This end only dials out, so incoming requests are refused.
    /// </summary>
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
