using Homeroom.Engine;

namespace Homeroom.Game;

/// <summary>Counts the conversations the player has finished, across scenes, from program start.</summary>
public sealed class Statics : Behaviour
{
    public static int TalkStudants;

    public int TalkStudantCheck;

    public override void Update() => TalkStudantCheck = TalkStudants;
}
