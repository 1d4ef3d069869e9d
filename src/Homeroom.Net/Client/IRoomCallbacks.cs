using System.Numerics;

namespace Homeroom.Net.Client;

/// <summary>
/// Receives a <see cref="RoomClient"/>'s events, all raised inside <see cref="RoomClient.Service"/>
/// on the caller's thread (the game's main loop). Implement only what you need.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>Connected and ready for matchmaking; also after leaving a room.</summary>
    void OnConnectedToMaster() { }

    void OnJoinedLobby() { }

    /// <summary>The lobby's player and room counts changed.</summary>
    void OnLobbyStatsUpdate() { }

    void OnDisconnected(DisconnectCause cause, string message) { }

    /// <summary>This client created the room it just joined; <see cref="OnJoinedRoom"/> follows.</summary>
    void OnCreatedRoom() { }

    void OnJoinedRoom() { }

    void OnCreateRoomFailed(string reason) { }

    void OnJoinRoomFailed(string reason) { }

    void OnJoinRandomFailed(string reason) { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(NetPlayer player) { }

    void OnPlayerLeftRoom(NetPlayer player) { }

    /// <summary>A player's properties or nickname changed (the local player's too, once the server has them).</summary>
    void OnPlayerPropertiesUpdate(NetPlayer player) { }

    /// <summary>The server refused a request of this client, with its reason.</summary>
    void OnRequestRefused(string reason) { }

    void OnRpc(RpcCall call) { }

    /// <summary>A networked object of another player appeared (or was already there when this client joined).</summary>
    void OnObjectInstantiated(NetObjectInfo info) { }

    /// <summary>A networked object is gone: destroyed, its owner left, or this client left the room.</summary>
    void OnObjectDestroyed(NetObjectInfo info) { }

    /// <summary>A replicated sample of another player's object; <paramref name="clock"/> is the owner's 16-bit millisecond clock.</summary>
    void OnObjectState(int viewId, ushort clock, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters) { }
}
