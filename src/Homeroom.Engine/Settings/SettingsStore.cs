using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json;
using Homeroom.Engine.Files;

namespace Homeroom.Engine.Settings;

/// <summary>
/// The player's saved values: typed ints, floats and strings by key. Held in memory; written to
/// settings.json atomically (temp file, then rename) at most twice a second when something changed,
/// and on <see cref="Flush"/> at exit. A corrupt file is moved aside and the game starts from defaults.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A settings file larger than this is not read but set aside.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Shortest time between two writes, in real seconds.</summary>
    public const float WriteInterval = 0.5f;

    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    private static bool _dirty;
    private static bool _writable;
    private static bool _saveFailed;
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static float _lastWrite = float.NegativeInfinity;

    /// <summary>The settings file, or null when the store lives in memory only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Number of times the file has been written since it was opened.</summary>
    public static int WriteCount { get; private set; }

    /// <summary>The folder the game keeps its files in: $XDG_CONFIG_HOME/homeroom, else ~/.config/homeroom.</summary>
    public static string DefaultDirectory()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(config, "homeroom");
    }

    /// <summary>Loads the store from a folder (created if missing), replacing what is in memory.</summary>
    public static void Open(string directory)
    {
        Clear();
        FilePath = Path.Combine(directory, FileName);
        _writable = true;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e)
        {
            Log.Warning($"settings folder '{directory}' cannot be created ({e.Message}); settings will not be saved");
            _writable = false;
            return;
        }
        switch (FileKinds.Of(FilePath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory or FileKind.Special:
                // Not ours to move or replace: play from defaults and leave it be.
                _writable = false;
                Log.Warning($"settings path '{FilePath}' is not a regular file; starting from defaults without saving");
                return;
        }
        string text;
        try
        {
            if (!TryReadBounded(FilePath, out text))
            {
                SetAside($"is larger than {MaxFileBytes / (1024 * 1024)} MB");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }
        if (SettingsParser.Parse(text, Ints, Floats, Strings) is { } problem)
        {
            Clear();
            FilePath = Path.Combine(directory, FileName);
            _writable = true;
            SetAside($"is corrupt ({problem})");
        }
    }

    /// <summary>Forgets every value and the file; the store lives in memory until opened again.</summary>
    public static void UseMemoryOnly()
    {
        Clear();
        FilePath = null;
        _writable = false;
    }

    public static bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out int v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Floats.TryGetValue(key, out float v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => Set(Ints, key, value);

    public static void SetFloat(string key, float value) => Set(Floats, key, value);

    public static void SetString(string key, string value) => Set(Strings, key, value);

    public static void DeleteKey(string key)
    {
        if (HasKey(key))
        {
            RemoveOthers(key);
            _dirty = true;
        }
    }

    /// <summary>Writes now if anything changed since the last write.</summary>
    public static void Flush()
    {
        if (_dirty)
        {
            Write();
        }
    }

    /// <summary>Called by the loop each frame with the real time; writes at most every <see cref="WriteInterval"/>.</summary>
    public static void Tick(float now)
    {
        if (_dirty && now - _lastWrite >= WriteInterval)
        {
            _lastWrite = now;
            Write();
        }
    }

    private static void Clear()
    {
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        _dirty = false;
        _saveFailed = false;
        WriteCount = 0;
        _lastWrite = float.NegativeInfinity;
    }

    /// <summary>A key holds one kind of value; setting the value it already holds leaves the store clean.</summary>
    private static void Set<T>(Dictionary<string, T> kind, string key, T value)
    {
        if (kind.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value) && KindsHolding(key) == 1)
        {
            return;
        }
        RemoveOthers(key);
        kind[key] = value;
        _dirty = true;
    }

    private static int KindsHolding(string key) =>
        (Ints.ContainsKey(key) ? 1 : 0) + (Floats.ContainsKey(key) ? 1 : 0) + (Strings.ContainsKey(key) ? 1 : 0);

    private static void RemoveOthers(string key)
    {
        Ints.Remove(key);
        Floats.Remove(key);
        Strings.Remove(key);
    }

    /// <summary>Reads the whole file as UTF-8, or returns false when it is bigger than <see cref="MaxFileBytes"/>.</summary>
    private static bool TryReadBounded(string path, out string text)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(MaxFileBytes + 1, Math.Max(stream.Length + 1, 4096))];
        int total = 0;
        int read;
        while ((read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
            if (total > MaxFileBytes)
            {
                text = "";
                return false;
            }
            if (total == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(MaxFileBytes + 1, buffer.Length * 2L));
            }
        }
        text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false).GetString(buffer, 0, total);
        return true;
    }

    private static void SetAside(string why)
    {
        var path = FilePath!;
        var aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"settings file {why}; moved to '{aside}', starting from defaults");
        }
        catch (Exception e)
        {
            // Never overwrite a file we could not move: the player's values may still be in it.
            _writable = false;
            Log.Warning($"settings file {why} and could not be moved aside ({e.Message}); starting from defaults without saving");
        }
    }

    private static void Write()
    {
        _dirty = false;
        if (!_writable || FilePath == null)
        {
            return;
        }
        var root = new JsonObject
        {
            ["ints"] = ToObject(Ints),
            ["floats"] = ToObject(Floats),
            ["strings"] = ToObject(Strings),
        };
        var temp = FilePath + ".tmp";
        try
        {
            File.WriteAllText(temp, root.ToJsonString(Indented));
            File.Move(temp, FilePath, overwrite: true);
            WriteCount++;
            _saveFailed = false;
        }
        catch (Exception e)
        {
            _dirty = true;
            // Retried at the next interval; said once, not twice a second.
            if (!_saveFailed)
            {
                Log.Warning($"settings could not be saved: {e.Message}");
                _saveFailed = true;
            }
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var obj = new JsonObject();
        foreach (var (key, value) in values.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            obj[key] = JsonValue.Create(value);
        }
        return obj;
    }
}
