using Homeroom.Engine.Networking;

namespace Homeroom.Game.Online;

/// <summary>The name tag over a character: its owner's nickname, shown only on other players' characters.</summary>
public sealed class PlayerName : Behaviour
{
    public WorldLabel? _textName;
    public NetworkView? _view;

    // PERF: the cleaned nickname is kept while the owner's nickname is the same string.
    private string? _nickname;
    private string _shown = string.Empty;

    public override void Start() => _view ??= OwnerView.Of(gameObject);

    public override void Update()
    {
        if (_textName == null)
        {
            return;
        }
        if (!isMultiplayer.isMultiplayerGame || _view == null || _view.IsMine || _view.Owner is not { } owner)
        {
            _textName.text = string.Empty;
            return;
        }
        if (!ReferenceEquals(owner.NickName, _nickname))
        {
            _nickname = owner.NickName;
            _shown = OnlineText.Clean(_nickname, OnlineText.NicknameLimit);
        }
        _textName.text = _shown;
    }
}
