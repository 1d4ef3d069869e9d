using Homeroom.Engine.Networking;
using Homeroom.Net.Protocol;

namespace Homeroom.Game.Online;

/// <summary>
/// Gives the extra network views of a networked character (its orbit camera, its look points) the
/// character's owner, when the character is created, so a component that picks "the one owned here" among
/// tagged objects finds this client's own. Their ids are derived from the character's, the same on every client.
/// Views on objects outside the character (the camera rig stands on its own) go when the character goes.
/// </summary>
public sealed class NetworkViewGroup : Behaviour
{
    /// <summary>Derived ids start here within the owner's range, above any id the service hands out for objects.</summary>
    public const int FirstDerivedIndex = 500;
    public const int ViewsPerObject = 4;

    public List<NetworkView> _views = [];

    public override void Awake()
    {
        if (GetComponent<NetworkView>() is not { IsNetworkInstantiated: true } root)
        {
            return;
        }
        int ownerBase = root.ViewID / NetLimits.ViewIdsPerActor * NetLimits.ViewIdsPerActor;
        int first = FirstDerivedIndex + (root.ViewID - ownerBase) * ViewsPerObject;
        for (int k = 0; k < _views.Count && k < ViewsPerObject; k++)
        {
            if (first + k >= NetLimits.ViewIdsPerActor)
            {
                Log.Warning($"{this}: no derived view id left for '{_views[k].name}'");
                return;
            }
            _views[k].AssignNetworkIdentity(ownerBase + first + k, root.OwnerActorNumber);
        }
    }

    public override void OnDestroy()
    {
        foreach (var view in _views)
        {
            if (!view.IsDestroyed && view.transform.root != transform.root)
            {
                GameObject.Destroy(view.gameObject);
            }
        }
    }
}
