using Homeroom.Engine;

namespace Homeroom.Game;

/// <summary>The player's weapon hand. Until weapons can be picked up the player is never armed.</summary>
public sealed class WeaponManager : Behaviour
{
    public bool isArmed;
}
