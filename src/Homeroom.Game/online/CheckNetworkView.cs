using Homeroom.Engine.Networking;

namespace Homeroom.Game.Online;

/// <summary>Switches its object off on every client but the owner's, at the first fixed step.</summary>
public sealed class CheckNetworkView : Behaviour
{
    private NetworkView? _view;

    public override void Start() => _view = OwnerView.Of(gameObject);

    public override void FixedUpdate()
    {
        if (_view != null && !_view.IsMine)
        {
            gameObject.SetActive(false);
        }
    }
}
