using System.Numerics;
using Homeroom.Engine;
using Homeroom.Game.Content;

namespace Homeroom.Game.Scenes;

/// <summary>Pieces every play scene starts with: sky, sun, the main camera and the shared-state components.</summary>
public static class SceneSetup
{
    public static void DaylightSky()
    {
        RenderSettings.skyTop = new Color(84, 142, 222);
        RenderSettings.skyHorizon = new Color(206, 226, 244);
        RenderSettings.ambientColor = new Color(110, 116, 132);
        RenderSettings.fogDistance = 150f;
    }

    public static Light Sun(Scene scene, float pitch, float yaw)
    {
        var sun = new GameObject(scene, "Sun");
        sun.transform.rotation = Mathf.FromEuler(pitch, yaw, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(255, 244, 226);
        light.intensity = 1.05f;
        light.shadowStrength = 0.75f;
        return light;
    }

    /// <summary>The main camera and the game-state components every play scene holds.</summary>
    public static void GameCore(Scene scene, out GameManager gameManager)
    {
        var camera = new GameObject(scene, "Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = SavedKeys.FOVDefault;
        var state = new GameObject(scene, "Game State");
        gameManager = state.AddComponent<GameManager>();
        state.AddComponent<Statics>();
        MenuButton(scene);
    }

    /// <summary>A small "Menu" button in the top right corner that goes back to the main menu.</summary>
    public static Button MenuButton(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Menu Button");
        return UiKit.Button(scene, canvas.transform, "Menu", new Vector2(1f, 0f), new Vector2(-70f, 36f), new Vector2(110f, 44f),
            static () => SceneManager.LoadScene(MainMenuScene.Name), fontSize: 22f);
    }
}
