using Homeroom.Engine.Networking;

namespace Homeroom.Game.Online;

/// <summary>
/// Switches off, before their first frame, the behaviours of a character that act for the local player
/// (the target probe), when the character belongs to another client.
/// </summary>
public sealed class OwnerOnly : Behaviour
{
    public List<Behaviour> _behaviours = [];

    public override void Start()
    {
        if (!isMultiplayer.isMultiplayerGame || GetComponent<NetworkView>() is not { } view || view.IsMine)
        {
            return;
        }
        foreach (var behaviour in _behaviours)
        {
            behaviour.enabled = false;
        }
    }
}
