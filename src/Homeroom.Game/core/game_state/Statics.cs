namespace Homeroom.Game.Core.GameState;

/// <summary>Counts the conversations the player has finished, across scenes, from program start.</summary>
public sealed class Statics : Behaviour
{
    public static int TalkStudants;

    public int TalkStudantCheck;

    public override void Update() => TalkStudantCheck = TalkStudants;
}
