using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Engine.Raylib.Hosting;

/// <summary>
/// Frame times and the main thread's phases (update, prepare, submit, present wait), with the triangles and
/// draw calls of the lit and shadow passes: kept for the last frames (the F3 graph), summed since the last
/// report (the lines <c>--stats</c> prints every few seconds) and over the whole run (the line at exit).
/// Each report also gives the bytes the main thread allocated per frame, which steady play keeps at 0.
/// Everything is formatted into fixed buffers, so recording and reporting allocate nothing.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frame times kept for the percentile at exit; the graph shows the newest of them.</summary>
    public const int Kept = 8192;

    private readonly float[] _frameMs = new float[Kept];
    private readonly float[] _sorted = new float[Kept];
    private readonly char[] _line = new char[512];
    private Totals _interval;
    private Totals _run;
    private int _recorded;

    /// <summary>Frames recorded so far.</summary>
    public int Count => _recorded;

    /// <summary>Milliseconds of the frame recorded age frames ago (0 the newest); 0 before there was one.</summary>
    public float FrameMs(int age) =>
        age < Math.Min(_recorded, Kept) ? _frameMs[(_recorded - 1 - age) % Kept] : 0f;

    /// <summary>Frames per second over the newest frames (up to frames of them).</summary>
    public double RecentFps(int frames)
    {
        int n = Math.Min(frames, Math.Min(_recorded, Kept));
        float sum = 0f;
        for (int age = 0; age < n; age++)
        {
            sum += FrameMs(age);
        }
        return sum > 0f ? n * 1000.0 / sum : 0.0;
    }

    public int MainTriangles { get; private set; }

    public int MainCalls { get; private set; }

    public int ShadowTriangles { get; private set; }

    public int ShadowCalls { get; private set; }

    /// <summary>Adds one frame: its total time and phases in seconds, its passes' counts and the bytes it allocated.</summary>
    public void Record(double frame, double update, double prepare, double submit, double present, PassCounts main,
        PassCounts shadow, long allocated)
    {
        _frameMs[_recorded % Kept] = (float)(frame * 1000.0);
        _recorded++;
        MainTriangles = main.Triangles;
        MainCalls = main.Calls;
        ShadowTriangles = shadow.Triangles;
        ShadowCalls = shadow.Calls;
        _interval.Add(frame, update, prepare, submit, present, main, shadow, allocated);
        _run.Add(frame, update, prepare, submit, present, main, shadow, allocated);
    }

    /// <summary>Seconds covered since the last report.</summary>
    public double IntervalSeconds => _interval.Seconds;

    /// <summary>The report of the frames since the last one, which starts a new interval.</summary>
    public ReadOnlySpan<char> TakeInterval()
    {
        var text = Format(_interval, "stats", percentile: -1f);
        _interval = default;
        return text;
    }

    /// <summary>The report of the whole run, with the 99th-percentile frame time of its last <see cref="Kept"/> frames.</summary>
    public ReadOnlySpan<char> RunSummary()
    {
        int n = Math.Min(_recorded, Kept);
        Array.Copy(_frameMs, _sorted, n);
        Array.Sort(_sorted, 0, n);
        float p99 = n > 0 ? _sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)] : 0f;
        return Format(_run, "stats over the run", p99);
    }

    private ReadOnlySpan<char> Format(in Totals t, string title, float percentile)
    {
        double n = Math.Max(1, t.Frames);
        // Number by number: an interpolated line boxed each of its numbers, a few hundred bytes a report.
        var w = new LineWriter(_line);
        w = w.Text(title).Text(": ").Number(t.Frames, "F0").Text(" frames, ").Number(t.Fps, "F1").Text(" fps, frame ")
            .Number(t.Seconds * 1000.0 / n, "F2").Text(" ms");
        if (percentile >= 0f)
        {
            w = w.Text(" (p99 ").Number(percentile, "F2").Text(" ms)");
        }
        w = w.Text("; update ").Number(t.Update * 1000.0 / n, "F2").Text(" ms, prepare ").Number(t.Prepare * 1000.0 / n, "F2")
            .Text(" ms, submit ").Number(t.Submit * 1000.0 / n, "F2").Text(" ms, present wait ")
            .Number(t.Present * 1000.0 / n, "F2").Text(" ms; main pass ").Number(t.MainTriangles / n, "F0")
            .Text(" triangles in ").Number(t.MainCalls / n, "F1").Text(" calls, shadow pass ")
            .Number(t.ShadowTriangles / n, "F0").Text(" triangles in ").Number(t.ShadowCalls / n, "F1")
            .Text(" calls; allocated ").Number(t.Allocated / n, "F0").Text(" B/frame");
        return w.Written;
    }

    /// <summary>Appends text and invariant numbers to a fixed buffer, dropping what does not fit; each call returns the writer moved on.</summary>
    private ref struct LineWriter(Span<char> buffer)
    {
        private readonly Span<char> _buffer = buffer;
        private int _at;

        public readonly ReadOnlySpan<char> Written => _buffer[.._at];

        public LineWriter Text(string text)
        {
            if (text.AsSpan().TryCopyTo(_buffer[_at..]))
            {
                _at += text.Length;
            }
            return this;
        }

        public LineWriter Number(double value, string format)
        {
            if (value.TryFormat(_buffer[_at..], out int written, format, System.Globalization.CultureInfo.InvariantCulture))
            {
                _at += written;
            }
            return this;
        }
    }

    /// <summary>Sums over a run of frames.</summary>
    private struct Totals
    {
        public int Frames;
        public double Seconds, Update, Prepare, Submit, Present;
        public long MainTriangles, MainCalls, ShadowTriangles, ShadowCalls, Allocated;

        public readonly double Fps => Seconds > 0 ? Frames / Seconds : 0;

        public void Add(double frame, double update, double prepare, double submit, double present, PassCounts main,
            PassCounts shadow, long allocated)
        {
            Frames++;
            Seconds += frame;
            Update += update;
            Prepare += prepare;
            Submit += submit;
            Present += present;
            MainTriangles += main.Triangles;
            MainCalls += main.Calls;
            ShadowTriangles += shadow.Triangles;
            ShadowCalls += shadow.Calls;
            Allocated += allocated;
        }
    }
}
