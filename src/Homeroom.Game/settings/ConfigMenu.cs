using Homeroom.Engine.Settings;

namespace Homeroom.Game.Settings;

/// <summary>
/// The screen resolution (five full-screen sizes, the last the monitor's own), the shadow switch and the 3D
/// render scale, with the settings panel. All are read from the store every frame, so a change made anywhere
/// shows next frame.
/// </summary>
public sealed class ConfigMenu : Behaviour
{
    public const int NativeIndex = 4;

    /// <summary>Entries 0 to 3 of the resolution list.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(800, 480), (1280, 720), (1920, 1080), (2160, 1080)];

    public GameObject? _configMenu;
    public Dropdown? Resolution_drop;
    public Toggle? _shadowsToggle;
    public Slider? _renderScaleSlider;
    public int ScreenWidth;
    public int ScreenHeight;
    public static bool _shadow;
    public int res;

    // Bad stored values are reported once each, not every frame they are read.
    private int _reportedResolution = int.MinValue;
    private int _reportedTooLarge = -1;

    /// <summary>The dropdown's labels for the five entries; the last is filled in with the monitor's size.</summary>
    public static List<string> Labels() => ["800x480", "1280x720", "1920x1080", "2160x1080", "Native"];

    public override void Start()
    {
        ScreenWidth = Screen.nativeWidth;
        ScreenHeight = Screen.nativeHeight;
        if (Resolution_drop != null && Resolution_drop.options.Count > NativeIndex)
        {
            Resolution_drop.options[NativeIndex] = ScreenWidth + "x" + ScreenHeight + "(Native)";
        }
        if (!SettingsStore.HasKey(SavedKeys.Resolution))
        {
            SettingsStore.SetInt(SavedKeys.Resolution, SavedKeys.ResolutionDefault);
        }
        int saved = ReadResolution();
        if (saved is >= 0 and <= NativeIndex)
        {
            res = saved;
            Resolution_drop?.SetValueWithoutNotify(saved);
        }
        if (!SettingsStore.HasKey(SavedKeys.Shadows))
        {
            SettingsStore.SetInt(SavedKeys.Shadows, SavedKeys.ShadowsDefault);
        }
        int shadows = SettingsStore.GetInt(SavedKeys.Shadows, -1);
        if (shadows is 0 or 1)
        {
            _shadowsToggle?.SetIsOnWithoutNotify(shadows == 1);
        }
        // Read once through the checked reader (default written, a bad value logged); frames after follow the store.
        RenderSettings.renderScale = SettingsValues.ReadRenderScale();
        if (_renderScaleSlider != null)
        {
            _renderScaleSlider.value = RenderSettings.renderScale;
        }
    }

    /// <summary>The stored render scale, or its default when none is stored; out-of-range values are clamped silently.</summary>
    public static void ApplyRenderScale() =>
        RenderSettings.renderScale = SettingsStore.GetFloat(SavedKeys.RenderScale, SavedKeys.RenderScaleDefault);

    public override void Update()
    {
        int index = ReadResolution();
        if (index is >= 0 and <= NativeIndex)
        {
            var (w, h) = index == NativeIndex ? (ScreenWidth, ScreenHeight) : Sizes[index];
            if (w > ScreenWidth || h > ScreenHeight)
            {
                if (_reportedTooLarge != index)
                {
                    _reportedTooLarge = index;
                    Log.Warning($"the monitor cannot show {w}x{h}; using its own size {ScreenWidth}x{ScreenHeight}");
                }
                (w, h) = (ScreenWidth, ScreenHeight);
            }
            Screen.SetResolution(w, h, true);
        }
        int antialiasing = SettingsStore.GetInt(SavedKeys.Antialiasing, -1);
        RenderSettings.antialiasing = antialiasing is 0 or 1 ? antialiasing == 1 : null;
        switch (SettingsStore.GetInt(SavedKeys.Shadows, -1))
        {
            case 0:
                _shadow = false;
                break;
            case 1:
                _shadow = true;
                break;
        }
        ApplyRenderScale();
    }

    public void ChangeRes()
    {
        if (Resolution_drop == null)
        {
            return;
        }
        res = Resolution_drop.value;
        SettingsStore.SetInt(SavedKeys.Resolution, res);
    }

    public void ChangeShadows()
    {
        if (_shadowsToggle == null)
        {
            return;
        }
        SettingsStore.SetInt(SavedKeys.Shadows, _shadowsToggle.isOn ? 1 : 0);
        _shadow = _shadowsToggle.isOn;
    }

    public void ChangeRenderScale(float scale)
    {
        SettingsStore.SetFloat(SavedKeys.RenderScale, scale);
        RenderSettings.renderScale = scale;
    }

    public void OpenConfig(bool open) => _configMenu?.SetActive(open);

    /// <summary>The stored index, or −1 (logged once) when it is outside the list or not a whole number.</summary>
    private int ReadResolution()
    {
        int index = SettingsStore.GetInt(SavedKeys.Resolution, int.MinValue);
        if (index is >= 0 and <= NativeIndex)
        {
            return index;
        }
        if (_reportedResolution != index)
        {
            _reportedResolution = index;
            Log.Warning(index == int.MinValue
                ? $"settings: '{SavedKeys.Resolution}' is not a whole number; the screen is left as it is"
                : $"settings: '{SavedKeys.Resolution}' {index} is not an entry of the list (0 to {NativeIndex}); the screen is left as it is");
        }
        return -1;
    }
}
