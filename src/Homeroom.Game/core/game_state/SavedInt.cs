using Homeroom.Engine.Settings;

namespace Homeroom.Game.Core.GameState;

/// <summary>Reads the game's saved whole numbers, refusing a value of another type or out of its range.</summary>
public static class SavedInt
{
    /// <summary>
    /// The stored int under key when it lies in min..max; otherwise fallback, with one log line when a value of
    /// the wrong type or out of range was stored. Returns whether the key was present at all.
    /// </summary>
    public static bool Read(string key, int min, int max, int fallback, string owner, out int value)
    {
        value = fallback;
        if (!SettingsStore.HasKey(key))
        {
            return false;
        }
        // An int reads the same whatever default is offered; a float or a string under the key does not.
        int stored = SettingsStore.GetInt(key, 0);
        if (stored != SettingsStore.GetInt(key, 1))
        {
            Log.Warning($"{owner}: the saved \"{key}\" is not a whole number; using {fallback}");
            return true;
        }
        if (stored < min || stored > max)
        {
            Log.Warning($"{owner}: the saved \"{key}\" ({stored}) is out of range; using {fallback}");
            return true;
        }
        value = stored;
        return true;
    }
}
