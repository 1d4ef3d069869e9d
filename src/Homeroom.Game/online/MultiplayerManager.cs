using Homeroom.Game.Frontend;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Online;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>Keeps the nickname on the service equal to the player's name and switches the service region.</summary>
public sealed class MultiplayerManager : Behaviour
{
    public const string DefaultNickname = "Sakura";

    /// <summary>The region codes of the selector's entries 1 to 4; entry 0 is the best region.</summary>
    public static readonly string[] RegionCodes = ["us", "sa", "eu", "asia"];

    public string _region = "eu";

    public override void Update() => Online.Client.NickName = OnlineText.Clean(Name._PlayerName ?? DefaultNickname, OnlineText.NicknameLimit);

    public void ChangeServerRegion(int i)
    {
        var client = Online.Client;
        client.Disconnect();
        if (i == 0)
        {
            client.ConnectToBestRegion();
            return;
        }
        if (i >= 1 && i <= RegionCodes.Length)
        {
            _region = RegionCodes[i - 1];
        }
        client.ConnectToRegion(_region);
    }
}
