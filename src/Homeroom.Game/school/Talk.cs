using Homeroom.Engine;

namespace Homeroom.Game;

/// <summary>A student's side of a conversation. Conversations cannot be opened yet, so it never talks.</summary>
public sealed class Talk : Behaviour
{
    public bool isTalking;
}
