using System.Runtime.InteropServices;

namespace Homeroom.Net.Server;

/// <summary>Short sleeps for polling loops: Thread.Sleep cannot wait less than a millisecond, which would add up on every hop.</summary>
public static partial class PollTimer
{
    /// <summary>Sleeps about <paramref name="microseconds"/> (at least a millisecond where the platform offers nothing finer).</summary>
    public static void Nap(int microseconds)
    {
        if (OperatingSystem.IsLinux() && microseconds < 1000)
        {
            usleep((uint)Math.Max(1, microseconds));
            return;
        }
        Thread.Sleep(Math.Max(1, microseconds / 1000));
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int usleep(uint microseconds);
}
