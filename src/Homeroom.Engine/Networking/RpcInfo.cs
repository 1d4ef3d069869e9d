namespace Homeroom.Engine.Networking;

/// <summary>Who sent a remote call (as the server saw the connection) and through which view.</summary>
public readonly record struct RpcInfo(INetworkPlayer Sender, int ViewId);
