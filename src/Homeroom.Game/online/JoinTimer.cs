using System.Globalization;
using Homeroom.Engine.Networking;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Online;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// Logs, once per join, how long it took from the menu's request to the first frame of the school that
/// shows every other player's character; then switches itself off.
/// </summary>
public sealed class JoinTimer : Behaviour
{
    /// <summary>When the room menu last asked to join or create a room, on the connection's clock; -1 for none.</summary>
    public static long AskedAtMs = -1;

    public override void Update()
    {
        var client = Online.Client;
        if (!isMultiplayer.isMultiplayerGame || AskedAtMs < 0 || !client.InRoom)
        {
            enabled = false;
            return;
        }
        // Every player has one character, so the school is complete when each other player's is here.
        int others = 0;
        foreach (var (viewId, info) in client.Objects)
        {
            if (!info.IsMine && NetworkView.Find(viewId) is { IsDestroyed: false })
            {
                others++;
            }
        }
        if (others < client.CurrentRoom!.PlayerCount - 1)
        {
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"online: the school shows all {others} other players' characters {client.ClockMs - AskedAtMs} ms after asking to join"));
        AskedAtMs = -1;
        enabled = false;
    }
}
