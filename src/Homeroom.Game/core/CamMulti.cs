using Homeroom.Engine.Networking;
using Homeroom.Game.Online;

namespace Homeroom.Game.Core;

/// <summary>Switches off the camera rig of a character another client owns.</summary>
public sealed class CamMulti : Behaviour
{
    public GameObject? _player;

    public override void Start()
    {
        if (!isMultiplayer.isMultiplayerGame || _player == null)
        {
            return;
        }
        var view = _player.GetComponent<NetworkView>();
        if (view != null && !view.IsMine)
        {
            gameObject.SetActive(false);
        }
    }
}
