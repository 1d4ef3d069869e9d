using System.Runtime.CompilerServices;
using Homeroom.Engine.Networking;
using Homeroom.Net.Client;

namespace Homeroom.Net.Bridge;

/// <summary>A room's player as the engine sees it; one per <see cref="NetPlayer"/>, so asking again allocates nothing.</summary>
internal sealed class RoomPlayer(NetPlayer player) : INetworkPlayer
{
    private static readonly ConditionalWeakTable<NetPlayer, RoomPlayer> Known = new();

    public int ActorNumber => player.ActorNumber;

    public string NickName => player.NickName;

    public bool IsLocal => player.IsLocal;

    public IReadOnlyDictionary<string, object> CustomProperties => player.CustomProperties;

    public object? GetProperty(string key) => player.GetProperty(key);

    public static RoomPlayer Of(NetPlayer player) => Known.GetValue(player, static p => new RoomPlayer(p));
}
