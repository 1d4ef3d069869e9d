namespace Homeroom.Engine.Networking;

/// <summary>A player of the online room as the engine sees it: number, nickname and shared properties.</summary>
public interface INetworkPlayer
{
    int ActorNumber { get; }

    string NickName { get; }

    bool IsLocal { get; }

    /// <summary>The player's shared properties (int, float, string or bool values).</summary>
    IReadOnlyDictionary<string, object> CustomProperties { get; }

    /// <summary>The property under <paramref name="key"/>, or null.</summary>
    object? GetProperty(string key);
}
