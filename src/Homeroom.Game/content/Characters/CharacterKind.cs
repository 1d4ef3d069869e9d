namespace Homeroom.Game.Content.Characters;

/// <summary>Which animator controller a character gets: the player's, or the students' and teachers'.</summary>
public enum CharacterKind
{
    Player,
    Student,
    Teacher,
}
