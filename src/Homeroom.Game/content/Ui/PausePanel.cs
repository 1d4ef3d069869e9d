using System.Numerics;
using Homeroom.Engine.Audio;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Content.Ui;

/// <summary>
/// The pause panel of a play scene with its settings window, and the corner button that opens it (the
/// phone's way in; on desktop Escape does). Built after the rest of the scene's UI so it draws on top.
/// </summary>
public static class PausePanel
{
    public const string Title = "Paused";
    public const string NoMission = "Current mission: none";
    private static readonly Vector2 WindowSize = new(560f, 560f);
    private static readonly Vector2 ButtonSize = new(300f, 50f);

    public static PauseMenu Create(Scene scene, AudioSource? music)
    {
        var canvas = UiKit.Canvas(scene, "Pause Canvas");
        var ui = canvas.transform;
        var pause = canvas.AddComponent<PauseMenu>();

        var corner = UiKit.Button(scene, ui, Application.isMobilePlatform ? "II" : "Pause (Esc)", new Vector2(1f, 0f),
            Application.isMobilePlatform ? new Vector2(-50f, 46f) : new Vector2(-90f, 32f),
            Application.isMobilePlatform ? new Vector2(72f, 72f) : new Vector2(150f, 40f), () => pause.Pause(true),
            fontSize: Application.isMobilePlatform ? 30f : 20f);
        if (Application.isMobilePlatform)
        {
            corner.roundness = 1f;
        }

        var overlay = UiKit.Overlay(scene, ui, "Pause Menu");
        pause._pauseMenu = overlay;
        var window = UiKit.Window(scene, overlay.transform, "Window", WindowSize, Title).transform;
        pause._missionText = UiKit.Text(scene, window, NoMission, new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(500f, 56f), 22f);
        pause._missionText.color = UiKit.SubtleText;

        var top = new Vector2(0.5f, 0f);
        var speed = UiKit.Button(scene, window, PauseMenu.NormalSpeedCaption, top, new Vector2(0f, 160f), ButtonSize, pause.Time);
        pause._speedText = speed.gameObject.GetComponentInChildren<Label>();
        pause._yToggle = Row(scene, window, "Invert vertical look", 222f, pause.Yaxis);
        pause._xToggle = Row(scene, window, "Invert horizontal look", 270f, pause.Xaxis);

        UiKit.Button(scene, window, "Settings", top, new Vector2(0f, 340f), ButtonSize, () => pause._config?.OpenConfig(true));
        UiKit.Button(scene, window, "Resume", top, new Vector2(0f, 404f), ButtonSize, () => pause.Pause(false), accent: true);
        UiKit.Button(scene, window, "Menu", top, new Vector2(0f, 468f), ButtonSize, pause.Menu);
        overlay.SetActive(false);
        // Made after the pause window, so it draws over it.
        pause._config = SettingsPanel.Create(scene, ui, music);
        return pause;
    }

    /// <summary>An invert toggle: a click makes exactly one call, and setting it from code makes none.</summary>
    private static Toggle Row(Scene scene, Transform window, string caption, float y, Action flip)
    {
        var go = new GameObject(scene, caption, window);
        var toggle = go.AddComponent<Toggle>();
        toggle.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(300f, 36f));
        toggle.text = caption;
        toggle.fontSize = 22f;
        toggle.onValueChanged = _ => flip();
        return toggle;
    }
}
