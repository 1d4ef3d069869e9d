namespace Homeroom.Net.Client;

/// <summary>A player in the current room (or the local player outside one): actor number, nickname, properties.</summary>
public sealed class NetPlayer
{
    internal readonly Dictionary<string, object> Properties = new(StringComparer.Ordinal);

    internal NetPlayer(int actorNumber, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The player's number within its room, given by the server; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>The player's properties (int, float, string or bool values), as last shared.</summary>
    public IReadOnlyDictionary<string, object> CustomProperties => Properties;

    /// <summary>The property under <paramref name="key"/>, or null.</summary>
    public object? GetProperty(string key) => Properties.GetValueOrDefault(key);

    public bool TryGetInt(string key, out int value)
    {
        if (Properties.TryGetValue(key, out var boxed) && boxed is int i)
        {
            value = i;
            return true;
        }
        value = 0;
        return false;
    }

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
