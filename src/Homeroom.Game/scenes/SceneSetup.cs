using System.Numerics;
using Homeroom.Engine.Audio;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Content.Sounds;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Scenes;

/// <summary>Pieces every play scene starts with: sky, sun, the main camera, the shared-state components and the pause panel.</summary>
public static class SceneSetup
{
    /// <summary>The daylight sky, the scene's ambient light (a cool grey unless given) and fog distance, and the sun.</summary>
    public static Light Daylight(Scene scene, float pitch, float yaw, Color? ambient = null, float fogDistance = 150f)
    {
        RenderSettings.skyTop = new Color(84, 142, 222);
        RenderSettings.skyHorizon = new Color(206, 226, 244);
        RenderSettings.ambientColor = ambient ?? new Color(110, 116, 132);
        RenderSettings.fogDistance = fogDistance;
        return Sun(scene, pitch, yaw);
    }

    private static Light Sun(Scene scene, float pitch, float yaw)
    {
        var sun = new GameObject(scene, "Sun");
        sun.transform.rotation = Mathf.FromEuler(pitch, yaw, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(255, 244, 226);
        light.intensity = 1.05f;
        light.shadowStrength = 0.75f;
        // Follows the shadow switch; it takes the strength a scene sets after this as its own.
        sun.AddComponent<ConfigPortable>()._light = light;
        return light;
    }

    /// <summary>
    /// The main camera and what every play scene holds: the game-state components, the render path, the
    /// scene's music, and the pause panel with its settings (built last, so it draws over the scene's UI).
    /// </summary>
    public static void GameCore(Scene scene, out GameManager gameManager)
    {
        var camera = new GameObject(scene, "Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = SavedKeys.FOVDefault;
        var state = new GameObject(scene, "Game State");
        gameManager = state.AddComponent<GameManager>();
        state.AddComponent<Statics>();
        var city = state.AddComponent<Settings.City>();
        city.isCity = scene.name == CityScene.Name;
        city._asset = RenderPaths.City;
        var music = Music(scene, GameMusic.For(scene.name));
        state.AddComponent<BuildLast>()._build = s => PausePanel.Create(s, music);
    }

    /// <summary>The scene's music loop, started with the scene; its volume is the player's music setting.</summary>
    public static AudioSource Music(Scene scene, AudioClip clip)
    {
        var go = new GameObject(scene, "Music");
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = SavedKeys.MusicDefault;
        source.playOnAwake = true;
        return source;
    }
}
