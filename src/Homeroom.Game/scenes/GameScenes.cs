using Homeroom.Engine;

namespace Homeroom.Game.Scenes;

/// <summary>Registers every scene of the game by name.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const string First = MainMenuScene.Name;

    public static void RegisterAll()
    {
        SceneManager.Register(MainMenuScene.Name, MainMenuScene.Build);
        SceneManager.Register(QuartoScene.Name, QuartoScene.Build);
        SceneManager.Register(SchoolScene.Name, SchoolScene.Build);
        SceneManager.Register(CityScene.Name, CityScene.Build);
        SceneManager.Register(YardScene.Name, YardScene.Build);
    }
}
