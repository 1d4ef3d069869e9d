using Homeroom.Engine;

namespace Homeroom.Game;

/// <summary>The player's name entry. Until the entry screen exists only the shared name is here, and it stays null.</summary>
public sealed class Name : Behaviour
{
    /// <summary>The player's name; null until a name entry has started.</summary>
    public static string? _PlayerName;
}
