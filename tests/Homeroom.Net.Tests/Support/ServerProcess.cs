/*
 * Runs the server program in a separate process so that tests can watch its output, its exit code
 * and its sudden death. The constructor starts it and sends both output streams into Lines, which
 * WaitForLine polls for an expected text. Dispose kills the process if it is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Homeroom.Server;

namespace Homeroom.Net.Tests.Support;

/// <summary>The dedicated server as its own process, whose output lines are kept; it can be killed as a crash would end it.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    public ServerProcess(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The dotnet host is given the assembly that contains ServerCommandLine, so the process
        // runs the same build the tests reference.
        info.ArgumentList.Add(typeof(ServerCommandLine).Assembly.Location);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        // Reading starts only after the handlers are attached, so no line is missed.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The handlers run on background threads while a test reads, hence the concurrent queue. The
    /// initializer runs before the constructor body, so it exists before the first line arrives.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Process throws if this is read before the exit, so wait with WaitForExit first.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    private void Keep(string? line)
    {
        // A null line marks the end of the stream.
        if (line is not null)
        {
            Lines.Enqueue(line);
        }
    }

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void WaitForLine(string text)
    {
        var watch = Stopwatch.StartNew();
        while (!Lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            // Fails at once if the process has exited instead of using up the timeout, and prints
            // every line so far to show why.
            Assert.True(!_process.HasExited && watch.Elapsed < Wait.Timeout, $"the server never said '{text}':\n{string.Join("\n", Lines)}");
            Thread.Sleep(20);
        }
    }

    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
