using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;

namespace Homeroom.Game.Scenes;

/// <summary>Registers every scene of the game by name.</summary>
public static class GameScenes
{
    public const string Menu = MainMenuScene.Name;
    public const string FirstRun = TutorialScene.Name;

    /// <summary>The scene a plain start opens: the tutorial until it has been left once (or asked for again), then the menu.</summary>
    public static string First() => SettingsStore.HasKey(SavedKeys.TutorialComplete) ? Menu : FirstRun;

    public static void RegisterAll()
    {
        SceneManager.Register(MainMenuScene.Name, MainMenuScene.Build);
        SceneManager.Register(QuartoScene.Name, QuartoScene.Build);
        SceneManager.Register(SchoolScene.Name, SchoolScene.Build);
        SceneManager.Register(CityScene.Name, CityScene.Build);
        SceneManager.Register(YardScene.Name, YardScene.Build);
        SceneManager.Register(TutorialScene.Name, TutorialScene.Build);
    }
}
