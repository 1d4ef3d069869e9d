using System.Runtime.InteropServices;

namespace Homeroom.Engine.Raylib.Hosting;

/// <summary>
/// Asks Mesa to run its GL dispatch on a thread of its own, so the driver's vertex work on a CPU rasteriser runs
/// beside the next frame's update instead of on the main thread. Measured with llvmpipe at 1280×720 from outside the
/// front door, the submit phase fell from about 7.6 to 4.4 ms, and the frame-time p99 fell by 1–9 ms in every view tried.
/// Must run before the window's GL context is made; a value the user set is kept.
/// </summary>
internal static partial class ThreadedGlDispatch
{
    private const string Variable = "mesa_glthread";

    public static void Prefer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null)
        {
            return;
        }
        // The runtime keeps its own copy of the environment; the driver reads the C library's.
        try
        {
            _ = SetEnvironment(Variable, "true", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the driver runs as it would anyway.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
