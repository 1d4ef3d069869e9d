using Homeroom.Engine.Settings;

namespace Homeroom.Game.Settings;

/// <summary>Reads the settings' float keys: a missing key is written with its default, a bad one is clamped or ignored with one log line.</summary>
public static class SettingsValues
{
    public const float MinFOV = 30f;
    public const float MaxFOV = 90f;

    public static float ReadVolume(string key, float defaultValue) => ReadFloat(key, defaultValue, 0f, 1f);

    public static float ReadFOV() => ReadFloat(SavedKeys.FOV, SavedKeys.FOVDefault, MinFOV, MaxFOV);

    public static float ReadRenderScale() =>
        ReadFloat(SavedKeys.RenderScale, SavedKeys.RenderScaleDefault, RenderSettings.MinRenderScale, 1f);

    /// <summary>The stored value within min..max; the default when it is missing (and then saved), not a number or of another type.</summary>
    public static float ReadFloat(string key, float defaultValue, float min, float max)
    {
        if (!SettingsStore.HasKey(key))
        {
            SettingsStore.SetFloat(key, defaultValue);
            return defaultValue;
        }
        float value = SettingsStore.GetFloat(key, float.NaN);
        if (float.IsNaN(value))
        {
            Log.Warning($"settings: '{key}' is not a number; using {defaultValue}");
            return defaultValue;
        }
        if (value < min || value > max || !float.IsFinite(value))
        {
            float clamped = Math.Clamp(value, min, max);
            Log.Warning($"settings: '{key}' {value} is outside {min} to {max}; using {clamped}");
            return clamped;
        }
        return value;
    }
}
