namespace Homeroom.Engine.Audio;

/// <summary>What the player hears: the master volume over every source and the music channel's volume. The ears are at <see cref="Camera.main"/>.</summary>
public static class AudioListener
{
    private static float _volume = 1f;
    private static float _musicVolume = 1f;

    /// <summary>Master volume over everything, 0..1 (values outside are clamped; NaN is ignored).</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = Sanitize(value, _volume, "volume");
    }

    /// <summary>Extra volume for sources marked <see cref="AudioSource.isMusic"/>, 0..1.</summary>
    public static float musicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Sanitize(value, _musicVolume, "musicVolume");
    }

    internal static void Reset() => _volume = _musicVolume = 1f;

    private static float Sanitize(float value, float current, string what)
    {
        if (float.IsNaN(value))
        {
            Log.Warning($"AudioListener.{what}: NaN ignored");
            return current;
        }
        return Math.Clamp(value, 0f, 1f);
    }
}
