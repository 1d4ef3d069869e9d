namespace Homeroom.Game.Tests;

/// <summary>
/// Tests on one headless host started from a fresh global state, with the log captured; afterwards the log
/// goes back to its sink and the state is reset again, so the next test class starts clean.
/// </summary>
public abstract class LoggedHostTest : IDisposable
{
    protected LoggedHostTest()
    {
        GlobalState.Reset();
        Host = new HeadlessHost();
        Logged = LogCapture.Start();
    }

    protected HeadlessHost Host { get; }

    internal LogCapture Logged { get; }

    public virtual void Dispose()
    {
        Logged.Dispose();
        Host.Dispose();
        GlobalState.Reset();
        GC.SuppressFinalize(this);
    }
}
