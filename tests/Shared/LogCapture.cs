using Homeroom.Engine.Core;


namespace Homeroom.Tests;

/// <summary>
/// Collects the engine's log lines from <see cref="Start"/> until disposed, then gives the log back to
/// the sink it had: <c>using var log = LogCapture.Start();</c> and assert on <see cref="Lines"/>.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string> _previous;

    private LogCapture()
    {
        _previous = Log.Sink;
        Log.Sink = Lines.Add;
    }

    public List<string> Lines { get; } = [];

    public static LogCapture Start() => new();

    public void Dispose() => Log.Sink = _previous;
}
