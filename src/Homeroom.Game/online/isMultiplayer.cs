namespace Homeroom.Game.Online;

/// <summary>
/// Whether the game is being played online. The flag outlives scene loads; a scene carrying this
/// component (the main menu) starts single-player, and the menu's buttons switch it.
/// </summary>
public sealed class isMultiplayer : Behaviour
{
    public static bool isMultiplayerGame;

    public override void Start() => isMultiplayerGame = false;

    public static void Singleplayer() => isMultiplayerGame = false;

    public static void Multiplayer() => isMultiplayerGame = true;
}
