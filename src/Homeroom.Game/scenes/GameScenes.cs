using Homeroom.Engine;

namespace Homeroom.Game.Scenes;

/// <summary>Registers every scene of the game by name.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const string First = YardScene.Name;

    public static void RegisterAll()
    {
        SceneManager.Register(YardScene.Name, YardScene.Build);
        SceneManager.Register(SchoolScene.Name, SchoolScene.Build);
        SceneManager.Register(CityScene.Name, CityScene.Build);
    }
}
