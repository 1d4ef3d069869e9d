/*
 * Starts the test assembly again as a child process and gathers what it prints, so a test can
 * follow a second game client. Output arrives on other threads and goes into two concurrent
 * queues, which the test polls through Said or prints whole as a transcript. Disposing ends the
 * child if it is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Homeroom.Game.Tests.OnlinePlay;

/// <summary>A second game client in its own process (<see cref="PeerProgram"/>), and the lines it reports.</summary>
public sealed class PeerProcess : IDisposable
{
    private readonly Process _process;

    public PeerProcess(int port, string room, string name)
    {
        // Runs the current executable again, with the test assembly as its first argument;
        // "dotnet" is used when the path is unknown.
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(PeerProgram).Assembly.Location);
        start.ArgumentList.Add(PeerProgram.Flag);
        start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(room);
        start.ArgumentList.Add(name);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the stream, not a line.
            if (e.Data != null)
            {
                Lines.Enqueue(e.Data);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                Errors.Enqueue(e.Data);
            }
        };
        _process.Start();
        // Reading can begin only once the process has started. Both streams are drained, since a
        // full pipe would block the child.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public ConcurrentQueue<string> Lines { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    /// <summary>The first reported line that starts with <paramref name="prefix"/>, or null.</summary>
    public string? Said(string prefix)
    {
        // The queue is enumerated as a snapshot, so lines may be added meanwhile.
        foreach (var line in Lines)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line;
            }
        }
        return null;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Throws while the process is still running, so check HasExited first.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    public string Transcript => string.Join("\n", Lines) + "\n--- log:\n" + string.Join("\n", Errors);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        // Kill only asks for the end, so this waits until the process is gone.
        _process.WaitForExit();
        _process.Dispose();
    }
}
