using System.Runtime.InteropServices;

namespace Homeroom.Engine.Raylib;

/// <summary>Checks that the X display named by DISPLAY answers, before the window library tries it.</summary>
internal static class X11Probe
{
    /// <summary>False only when DISPLAY is set and Xlib is present but cannot open that display.</summary>
    public static bool CanConnect(out string? display)
    {
        display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux() ||
            !NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            return true;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
            {
                return true;
            }
            return Probe(open, close);
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }

    private static unsafe bool Probe(IntPtr open, IntPtr close)
    {
        // A null name makes Xlib read DISPLAY itself, exactly as the window library will.
        var connection = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (connection == IntPtr.Zero)
        {
            return false;
        }
        ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return true;
    }
}
