using System.Net;
using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Client;

/// <summary>
/// Joining a room that lives on another server: the lobby's server names it, a second connection asks
/// again there, and only once that server has said "joined" does it replace the first. The game sees
/// one join (or one failure); a failed hand-over leaves the client where it was.
/// </summary>
public sealed partial class RoomClient
{
    private byte[] _joinRequest = new byte[512];
    private int _joinRequestLength;
    private LiteNetManager? _handOverManager;
    private LiteNetPeer? _handOverPeer;
    private RoomOperation _handOverOp;

    /// <summary>Whether the last room joined was reached through a hand-over to another server.</summary>
    public bool LastJoinWasHandedOver { get; private set; }

    /// <summary>A join is being handed over: the room's server is being reached.</summary>
    internal bool IsHandingOver => _handOverManager is not null;

    /// <summary>The server this client is connected to; null while not connected.</summary>
    public IPEndPoint? ServerEndPoint => _peer;

    /// <summary>Keeps the join request, to repeat it on the server the room is handed over to.</summary>
    private void KeepJoinRequest(ReadOnlySpan<byte> request)
    {
        if (request.Length > _joinRequest.Length)
        {
            _joinRequest = new byte[request.Length];
        }
        request.CopyTo(_joinRequest);
        _joinRequestLength = request.Length;
        LastJoinWasHandedOver = false;
    }

    private void OnHandOver(ref PacketReader r)
    {
        var op = (RoomOperation)r.ReadByte();
        var address = r.ReadString(NetLimits.MaxAddressBytes);
        var port = r.ReadUShort();
        if (Malformed(ref r) || State != ClientState.Joining || _handOverManager is not null)
        {
            return;
        }
        if (!IPAddress.TryParse(address, out var ip) || port == 0)
        {
            RaiseOperationFailed(op, RoomNotFound);
            return;
        }
        if (StartTransport() is not { } manager)
        {
            RaiseOperationFailed(op, "could not open a network socket");
            return;
        }
        Handshake.WriteRequest(_writer, CloudRegion, _nickName);
        _handOverManager = manager;
        _handOverOp = op;
        _handOverPeer = manager.Connect(new IPEndPoint(ip, port), _writer.Span);
        manager.ManualUpdate(0);
    }

    /// <summary>What a hand-over that cannot finish reports: the room is not where the directory said.</summary>
    private const string RoomNotFound = "room not found";

    /// <summary>A message on the hand-over connection: before the join it is only the welcome, the answer, or a refusal.</summary>
    private void OnHandOverMessage(ReadOnlySpan<byte> data)
    {
        switch ((MessageType)data[0])
        {
            case MessageType.Welcome:
                _writer.Reset().Put(MessageType.HandedOver);
                _handOverPeer!.Send(_writer.Span, DeliveryMethod.ReliableOrdered);
                _handOverPeer.Send(_joinRequest.AsSpan(0, _joinRequestLength), DeliveryMethod.ReliableOrdered);
                break;
            case MessageType.JoinedRoom:
                // The room's server takes over; the lobby connection is closed behind it.
                var manager = _handOverManager!;
                var peer = _handOverPeer!;
                _handOverManager = null;
                _handOverPeer = null;
                StopManager(sendDisconnect: true);
                _manager = manager;
                _peer = peer;
                LastJoinWasHandedOver = true;
                Receive(data);
                break;
            case MessageType.OperationFailed:
                AbandonHandOver();
                Receive(data);
                break;
            case MessageType.HandOver:
                // Never a second hop: a chain of hand-overs means the directory is wrong.
                AbandonHandOver();
                RaiseOperationFailed(_handOverOp, RoomNotFound);
                break;
        }
    }

    /// <summary>A leave while the room's server is still being reached: that join is dropped, and the leave is done here.</summary>
    private bool LeaveDuringHandOver()
    {
        if (_handOverManager is null)
        {
            return false;
        }
        AbandonHandOver();
        State = ClientState.ConnectedToMaster;
        foreach (var target in _callbackSnapshot)
        {
            target.OnLeftRoom();
        }
        return true;
    }

    private void OnHandOverLost()
    {
        AbandonHandOver();
        RaiseOperationFailed(_handOverOp, RoomNotFound);
    }

    private void AbandonHandOver()
    {
        if (_handOverManager is not { } manager)
        {
            return;
        }
        var peer = _handOverPeer;
        _handOverManager = null;
        _handOverPeer = null;
        if (peer is not null)
        {
            manager.DisconnectPeer(peer);
        }
        Retire(manager);
    }

    private void PollHandOver()
    {
        if (_handOverManager is not { } manager)
        {
            return;
        }
        _polling = true;
        try
        {
            manager.PollEvents();
        }
        finally
        {
            _polling = false;
        }
        _handOverManager?.ManualUpdate(ClockMs - _lastUpdateMs);
    }
}
