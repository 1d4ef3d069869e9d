namespace Homeroom.Game;

/// <summary>Whether the game is being played online.</summary>
public static class isMultiplayer
{
    public static bool isMultiplayerGame;
}
