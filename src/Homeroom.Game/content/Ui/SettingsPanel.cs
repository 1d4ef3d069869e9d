using System.Globalization;
using System.Numerics;
using Homeroom.Engine.Audio;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Content.Ui;

/// <summary>
/// The settings window: resolution, shadows, master and music volume, field of view, render scale. Carries the three
/// settings components (<see cref="ConfigMenu"/>, <see cref="MainSound"/>, <see cref="FOVswitch"/>); hidden until opened.
/// </summary>
public static class SettingsPanel
{
    public const string Title = "Settings";
    private static readonly Vector2 WindowSize = new(680f, 560f);

    // Value captions for whole percentages and degrees, made once so dragging a slider builds no strings.
    private static readonly string[] Percents = BuildNumbers(100, " %");
    private static readonly string[] DegreeTexts = BuildNumbers(180, "°");

    public static ConfigMenu Create(Scene scene, Transform parent, AudioSource? music)
    {
        // The components sit on a holder that stays active, so they run while the window is hidden.
        var holder = UiKit.Canvas(scene, "Settings");
        holder.transform.SetParent(parent, worldPositionStays: false);
        var config = holder.AddComponent<ConfigMenu>();
        var sound = holder.AddComponent<MainSound>();
        var fov = holder.AddComponent<FOVswitch>();
        var overlay = UiKit.Overlay(scene, holder.transform, "Settings Window");
        sound._musicSource = music;
        config._configMenu = overlay;

        var window = UiKit.Window(scene, overlay.transform, "Window", WindowSize, Title).transform;
        config.Resolution_drop = UiKit.DropdownRow(scene, window, "Resolution", 110f, ConfigMenu.Labels(), _ => config.ChangeRes());
        config._shadowsToggle = UiKit.ToggleRow(scene, window, "Shadows", 170f, _ => config.ChangeShadows());
        config._shadowsToggle.SetIsOnWithoutNotify(true);

        // The captions follow the sliders; setting a slider from the store before the first frame updates them too.
        sound._soundSlider = UiKit.SliderRow(scene, window, "Volume", 230f, 0f, 1f, false, out var soundValue);
        sound._soundSlider.onValueChanged = v => { sound.SoundChange(v); soundValue.text = Percent(v); };
        soundValue.text = Percent(sound._soundSlider.value);
        sound._musicSlider = UiKit.SliderRow(scene, window, "Music", 290f, 0f, 1f, false, out var musicValue);
        sound._musicSlider.onValueChanged = v => { sound.MusicSoundChange(v); musicValue.text = Percent(v); };
        musicValue.text = Percent(sound._musicSlider.value);
        fov._FOVSlider = UiKit.SliderRow(scene, window, "Field of view", 350f, SettingsValues.MinFOV, SettingsValues.MaxFOV, true,
            out var fovValue);
        fov._FOVSlider.onValueChanged = v => { fov.SwitchFOV(v); fovValue.text = Degrees(v); };
        fovValue.text = Degrees(fov._FOVSlider.value);
        config._renderScaleSlider = UiKit.SliderRow(scene, window, "Render scale", 410f, RenderSettings.MinRenderScale, 1f, false,
            out var scaleValue);
        config._renderScaleSlider.onValueChanged = v => { config.ChangeRenderScale(v); scaleValue.text = Percent(v); };
        scaleValue.text = Percent(config._renderScaleSlider.value);

        UiKit.Button(scene, window, "Close", new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(180f, 46f),
            () => config.OpenConfig(false));
        overlay.SetActive(false);
        return config;
    }

    public static string Percent(float volume) => Percents[Math.Clamp((int)MathF.Round(volume * 100f), 0, 100)];

    public static string Degrees(float fov) => DegreeTexts[Math.Clamp((int)MathF.Round(fov), 0, 180)];

    private static string[] BuildNumbers(int last, string unit)
    {
        var numbers = new string[last + 1];
        for (int i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture) + unit;
        }
        return numbers;
    }
}
