namespace Homeroom.Net.Client;

/// <summary>A remote call as delivered: the target view, the method name, its arguments and the server-stamped sender.</summary>
public sealed class RpcCall(int viewId, string method, object?[] args, NetPlayer sender)
{
    public int ViewId { get; } = viewId;

    public string Method { get; } = method;

    public object?[] Args { get; } = args;

    /// <summary>Who sent the call, as the server saw the connection; never taken from the message.</summary>
    public NetPlayer Sender { get; } = sender;
}
