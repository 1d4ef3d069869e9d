using System.Globalization;
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Scenes;

namespace Homeroom.Engine.Input;

/// <summary>
/// A timed input script: one command per line, "SECONDS VERB ARGS", run at real seconds since start.
/// Verbs: hold KEY, release KEY, tap KEY, mouse DX DY, touch X Y, untouch, type TEXT, screenshot FILE,
/// warp TAG X Y Z YAW (puts the first object with that tag there, for staging shots), quit.
/// KEY is a <see cref="KeyCode"/> name (W, LeftShift, Return, Home, Mouse0, ...), any case.
/// Touch coordinates are in the 1280×720 reference layout. '#' starts a comment.
/// </summary>
public sealed class InputScript : IInputSource
{
    /// <summary>Latest time a step may be set for: a day of real time.</summary>
    public const float MaxSeconds = 86_400f;

    /// <summary>Bound on every other number of a script (pixels, scene units, degrees): finite and not absurd.</summary>
    public const float MaxMagnitude = 100_000f;

    private readonly List<Step> _steps;
    private readonly ScriptedInput _input = new();
    private int _next;
    private float _clock;

    private InputScript(List<Step> steps) => _steps = steps;

    /// <summary>Screenshot files requested by the script; the host takes them after drawing.</summary>
    public Queue<string> Screenshots { get; } = new();

    public bool Finished => _next >= _steps.Count;

    /// <summary>Longest script file read, in bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Reads and parses a script file. A path that is not a regular file (a folder, a FIFO that would block)
    /// or a file over <see cref="MaxFileBytes"/> throws an <see cref="IOException"/>; a bad line a <see cref="FormatException"/>.
    /// </summary>
    public static InputScript Load(string path)
    {
        switch (Files.FileKinds.Of(path))
        {
            case Files.FileKind.Missing:
                throw new FileNotFoundException("no such file", path);
            case Files.FileKind.Directory or Files.FileKind.Special:
                throw new IOException("not a regular file");
        }
        if (new FileInfo(path).Length > MaxFileBytes)
        {
            throw new IOException($"larger than {MaxFileBytes / 1024} KB");
        }
        return Parse(File.ReadAllText(path));
    }

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming its number.</summary>
    public static InputScript Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length < 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) ||
                !(at >= 0f && at <= MaxSeconds))
            {
                throw new FormatException($"script line {n + 1}: expected 'SECONDS VERB ARGS' with 0 <= SECONDS <= {MaxSeconds}");
            }
            string verb = parts[1].ToLowerInvariant();
            string args = parts.Length > 2 ? parts[2].Trim() : "";
            steps.Add(Parsed(new Step(at, verb, args, n + 1)));
        }
        steps.Sort(static (a, b) => a.At.CompareTo(b.At));
        return new InputScript(steps);
    }

    public void Poll(InputFrame frame)
    {
        _clock += Time.unscaledDeltaTime;
        while (_next < _steps.Count && _steps[_next].At <= _clock)
        {
            Run(_steps[_next++]);
        }
        _input.Poll(frame);
    }

    private void Run(Step step)
    {
        switch (step.Verb)
        {
            case "hold": _input.Hold(step.Key); break;
            case "release": _input.Release(step.Key); break;
            case "tap": _input.Tap(step.Key); break;
            case "mouse": _input.MoveMouse(step.Vector); break;
            case "touch":
                var reference = step.Vector;
                float scale = MathF.Min(Screen.width / 1280f, Screen.height / 720f);
                _input.Pointer = new Vector2(
                    Screen.width / 2f + (reference.X - 640f) * scale,
                    Screen.height / 2f + (reference.Y - 360f) * scale);
                _input.Hold(KeyCode.Mouse0);
                break;
            case "untouch": _input.Release(KeyCode.Mouse0); break;
            case "type": _input.Type(step.Args); break;
            case "screenshot": Screenshots.Enqueue(step.Args); break;
            case "warp": Warp(step); break;
            case "quit": Application.Quit(); break;
        }
    }

    /// <summary>The step with its arguments parsed, once, so that running it parses nothing.</summary>
    private static Step Parsed(Step step)
    {
        switch (step.Verb)
        {
            case "hold" or "release" or "tap": return step with { Key = ParseKey(step) };
            case "mouse" or "touch": return step with { Vector = ParseVector(step) };
            case "warp":
                var (tag, position, yaw) = ParseWarp(step);
                return step with { Tag = tag, Position = position, Rotation = Mathf.FromEuler(0f, yaw, 0f) };
            case "screenshot" when step.Args.Length == 0:
                throw new FormatException($"script line {step.Line}: screenshot needs a file name");
            case "untouch" or "type" or "screenshot" or "quit": return step;
            default: throw new FormatException($"script line {step.Line}: unknown verb '{step.Verb}'");
        }
    }

    private static void Warp(Step step)
    {
        var target = SceneManager.ActiveScene?.FindWithTag(step.Tag);
        if (target == null)
        {
            Log.Warning($"script line {step.Line}: nothing tagged '{step.Tag}' to warp");
            return;
        }
        target.transform.SetPositionAndRotation(step.Position, step.Rotation);
    }

    private static (string Tag, Vector3 Position, float Yaw) ParseWarp(Step step)
    {
        var parts = step.Args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[4];
        if (parts.Length == 5)
        {
            bool ok = true;
            for (int i = 0; i < 4; i++)
            {
                ok &= TryParseBounded(parts[i + 1], out numbers[i]);
            }
            if (ok)
            {
                return (parts[0], new Vector3(numbers[0], numbers[1], numbers[2]), numbers[3]);
            }
        }
        throw new FormatException($"script line {step.Line}: expected 'warp TAG X Y Z YAW' with numbers within ±{MaxMagnitude}");
    }

    private static KeyCode ParseKey(Step step)
    {
        if (Enum.TryParse<KeyCode>(step.Args, true, out var key) && key is > KeyCode.None and < KeyCode.Count)
        {
            return key;
        }
        throw new FormatException($"script line {step.Line}: unknown key '{step.Args}'");
    }

    private static Vector2 ParseVector(Step step)
    {
        var xy = step.Args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length == 2 &&
            TryParseBounded(xy[0], out float x) && TryParseBounded(xy[1], out float y))
        {
            return new Vector2(x, y);
        }
        throw new FormatException($"script line {step.Line}: expected two numbers within ±{MaxMagnitude}");
    }

    /// <summary>NaN, infinities and huge values would break the view for the rest of the run, so they are refused.</summary>
    private static bool TryParseBounded(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && MathF.Abs(value) <= MaxMagnitude;

    private sealed record Step(float At, string Verb, string Args, int Line)
    {
        public KeyCode Key { get; init; }

        public Vector2 Vector { get; init; }

        public string Tag { get; init; } = "";

        public Vector3 Position { get; init; }

        public Quaternion Rotation { get; init; } = Quaternion.Identity;
    }
}
