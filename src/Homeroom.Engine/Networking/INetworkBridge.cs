namespace Homeroom.Engine.Networking;

/// <summary>
/// What the engine's network views need of the multiplayer service; the service installs itself as
/// <see cref="NetworkView.Bridge"/>. Everything runs on the main loop.
/// </summary>
public interface INetworkBridge
{
    bool InRoom { get; }

    /// <summary>Whether this client owns the view (scene views belong to the room's first player).</summary>
    bool IsMine(NetworkView view);

    INetworkPlayer? GetPlayer(int actorNumber);

    /// <summary>Sends a named call on the view to every client of the room, this one included.</summary>
    void SendRpc(NetworkView view, string method, object?[] args);

    /// <summary>The view's object is going away on this client.</summary>
    void OnViewDestroyed(NetworkView view);
}
