using System.Reflection;
using Homeroom.Engine.Animation;

namespace Homeroom.Engine.Networking;

/// <summary>
/// An object's network identity: its view id, its owner, and what of it replicates (transform, animator
/// parameters). Without a room every view reports local ownership, so single-player play needs no checks.
/// </summary>
public sealed class NetworkView : Component
{
    private static readonly Dictionary<int, NetworkView> Views = new();
    private static readonly Dictionary<(Type, string), RpcBinding?> RpcMethods = new();
    private int _viewId;

    /// <summary>The multiplayer service, or null when online play was never started.</summary>
    public static INetworkBridge? Bridge { get; set; }

    /// <summary>
    /// The id shared by this object on every client. Scene objects that take remote calls (the chat) set a
    /// fixed id below 1000 when built; networked copies get theirs from the service.
    /// </summary>
    public int ViewID
    {
        get => _viewId;
        set
        {
            if (value == _viewId)
            {
                return;
            }
            Unregister();
            _viewId = value;
            Register();
        }
    }

    /// <summary>Actor number of the owning player; 0 for a scene view.</summary>
    public int OwnerActorNumber { get; private set; }

    /// <summary>Created by the service from a template (rather than built with the scene).</summary>
    public bool IsNetworkInstantiated { get; private set; }

    /// <summary>True when the local client owns this object; always true outside an online room.</summary>
    public bool IsMine => Bridge is not { InRoom: true } bridge || bridge.IsMine(this);

    /// <summary>The owning player (with nickname and properties); null offline and for scene views.</summary>
    public INetworkPlayer? Owner => Bridge is { InRoom: true } bridge && OwnerActorNumber != 0 ? bridge.GetPlayer(OwnerActorNumber) : null;

    /// <summary>Replicate position and rotation from the owner to the others.</summary>
    public bool SyncTransform { get; set; } = true;

    /// <summary>The animator whose <see cref="SyncedBools"/> and <see cref="SyncedFloats"/> replicate from the owner.</summary>
    public Animator? SyncedAnimator { get; set; }

    public string[] SyncedBools { get; set; } = [];

    public string[] SyncedFloats { get; set; } = [];

    /// <summary>The live view with this id on this client, or null.</summary>
    public static NetworkView? Find(int viewId) => Views.GetValueOrDefault(viewId);

    /// <summary>Calls the <see cref="NetworkRpcAttribute"/> method <paramref name="method"/> on this object on every client in the room. Outside a room nothing is sent.</summary>
    public void RPC(string method, RpcTarget target, params object?[] args)
    {
        if (Bridge is { InRoom: true } bridge)
        {
            bridge.SendRpc(this, method, args);
        }
    }

    /// <summary>Gives the view its network identity; called by the service when it creates or announces the object.</summary>
    public void AssignNetworkIdentity(int viewId, int ownerActorNumber)
    {
        OwnerActorNumber = ownerActorNumber;
        IsNetworkInstantiated = true;
        ViewID = viewId;
    }

    /// <summary>
    /// Invokes a received call on the object's components: the first method of that name marked
    /// <see cref="NetworkRpcAttribute"/> whose parameters fit. Returns false (and logs) when none does.
    /// </summary>
    public bool Deliver(string method, object?[] args, RpcInfo info)
    {
        foreach (var component in gameObject.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var target = FindRpc(component.GetType(), method);
            if (target is null)
            {
                continue;
            }
            try
            {
                if (target.TryInvoke(component, args, info))
                {
                    return true;
                }
            }
            catch (Exception e)
            {
                Log.Exception($"{component} remote call {method}", e is TargetInvocationException { InnerException: { } inner } ? inner : e);
                return true;
            }
            Log.Warning($"remote call {method} on '{name}' from #{info.Sender.ActorNumber}: arguments do not fit; dropped");
            return false;
        }
        Log.Warning($"remote call {method} on '{name}': no method marked [NetworkRpc] by that name; dropped");
        return false;
    }

    internal override void OnAttached() => Register();

    internal override void OnDetached()
    {
        Unregister();
        Bridge?.OnViewDestroyed(this);
    }

    private void Register()
    {
        if (_viewId != 0 && !IsDestroyed)
        {
            Views[_viewId] = this;
        }
    }

    private void Unregister()
    {
        if (_viewId != 0 && Views.TryGetValue(_viewId, out var registered) && registered == this)
        {
            Views.Remove(_viewId);
        }
    }

    private static RpcBinding? FindRpc(Type type, string method)
    {
        if (!RpcMethods.TryGetValue((type, method), out var found))
        {
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == method && m.IsDefined(typeof(NetworkRpcAttribute), false))
                    {
                        found = new RpcBinding(m);
                        break;
                    }
                }
            }
            RpcMethods[(type, method)] = found;
        }
        return found;
    }
}
