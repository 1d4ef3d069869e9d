using Homeroom.Engine.Core;
using Homeroom.Net.Client;

namespace Homeroom.Net.Bridge;

/// <summary>
/// A behaviour that receives the room service's events while enabled. Override the ones you need;
/// if you override OnEnable, OnDisable or OnDestroy, call the base method.
/// </summary>
public abstract class NetworkBehaviour : Behaviour, IRoomCallbacks
{
    public override void OnEnable() => Online.AddCallbackTarget(this);

    public override void OnDisable() => Online.RemoveCallbackTarget(this);

    public override void OnDestroy() => Online.RemoveCallbackTarget(this);

    public virtual void OnConnectedToMaster() { }

    public virtual void OnJoinedLobby() { }

    public virtual void OnLobbyStatsUpdate() { }

    public virtual void OnDisconnected(DisconnectCause cause, string message) { }

    public virtual void OnCreatedRoom() { }

    public virtual void OnJoinedRoom() { }

    public virtual void OnCreateRoomFailed(string reason) { }

    public virtual void OnJoinRoomFailed(string reason) { }

    public virtual void OnJoinRandomFailed(string reason) { }

    public virtual void OnLeftRoom() { }

    public virtual void OnPlayerEnteredRoom(NetPlayer player) { }

    public virtual void OnPlayerLeftRoom(NetPlayer player) { }

    public virtual void OnPlayerPropertiesUpdate(NetPlayer player) { }

    public virtual void OnRequestRefused(string reason) { }
}
