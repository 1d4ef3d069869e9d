namespace Homeroom.Game.Online;

/// <summary>Sits beside the chat and switches itself off outside online play.</summary>
public sealed class RoomPlayer : Behaviour
{
    public ChatManager? _chatManager;

    public override void Start()
    {
        _chatManager = GetComponent<ChatManager>();
        if (!isMultiplayer.isMultiplayerGame)
        {
            enabled = false;
        }
    }
}
