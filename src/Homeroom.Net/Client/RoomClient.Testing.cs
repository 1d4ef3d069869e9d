using LiteNetLib;

namespace Homeroom.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>Sends bytes as they are, bypassing every check; for probing the server's defences.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, bool reliable = true) =>
        _peer?.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);

    /// <summary>Goes silent without telling the server, as a crashed or unplugged client would.</summary>
    internal void VanishWithoutDisconnect()
    {
        _manager?.Stop(false);
        _manager = null;
        _peer = null;
        State = ClientState.Disconnected;
    }
}
