using Homeroom.Engine;

namespace Homeroom.Game;

/// <summary>A student's death. Nothing can kill a student yet, so it is never dead.</summary>
public sealed class KillNpc : Behaviour
{
    public bool isDead;
}
