namespace Homeroom.Engine.Networking;

/// <summary>
/// Marks a component method that remote calls may invoke by name. Only marked methods are reachable
/// from the network; a trailing <see cref="RpcInfo"/> parameter receives the server-stamped sender.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NetworkRpcAttribute : Attribute
{
}
