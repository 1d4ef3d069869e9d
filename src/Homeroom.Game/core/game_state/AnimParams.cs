/*
 * Holds the names code passes to an animator to set its parameters, as CustomPoint does to clear
 * Move, Run and Crouch, so each string has to match the controller's parameter exactly.
 */
namespace Homeroom.Game.Core.GameState;

/// <summary>Parameter names of the characters' animation controllers.</summary>
public static class AnimParams
{
    public const string Move = "Move";
    public const string Run = "Run";
    public const string Crouch = "Crouch";
    public const string Carry = "Carry";
    public const string Kill = "Kill";
    public const string Hi = "Hi";
    public const string Compliment = "Compliment";
    public const string Sit = "Sit";
    public const string React = "React";
    public const string Dead = "Dead";

    /// <summary>The player's armed-pose layer.</summary>
    public const int ArmedLayer = 4;
}
