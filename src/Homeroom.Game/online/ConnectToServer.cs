using Homeroom.Net.Client;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Online;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// Connects to the room service when the menu starts and goes into the lobby after every connection,
/// so a region change or a reconnection ends in the lobby with no further input.
/// </summary>
public sealed class ConnectToServer : NetworkBehaviour
{
    public override void Start()
    {
        var client = Online.Client;
        switch (client.State)
        {
            case ClientState.Disconnected:
                client.ConnectUsingSettings();
                break;
            case ClientState.ConnectedToMaster:
                client.JoinLobby();
                break;
        }
    }

    public override void OnConnectedToMaster() => Online.Client.JoinLobby();
}
