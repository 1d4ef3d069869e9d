namespace Homeroom.Game.Frontend;

/// <summary>The studio's pages that the menu's social buttons open; change them here.</summary>
public static class StudioLinks
{
    public const string Twitter = "https://twitter.com/homeroomgame";
    public const string Youtube = "https://www.youtube.com/@homeroomgame";
    public const string Discord = "https://discord.gg/homeroomgame";
}
