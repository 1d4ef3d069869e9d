using Homeroom.Engine.Networking;

namespace Homeroom.Game.Online;

/// <summary>Finds the network view that an object belongs to: its own, or the nearest one up its parents.</summary>
public static class OwnerView
{
    public static NetworkView? Of(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<NetworkView>() is { } view)
            {
                return view;
            }
        }
        return null;
    }
}
