using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Homeroom.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error printing off the console. Without a sound card it writes some thirty lines
/// while the audio device is probed; the game says "running silent" in one line instead.
/// </summary>
internal static class AlsaMessages
{
    private static IntPtr _library;

    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux() || _library != IntPtr.Zero ||
            !NativeLibrary.TryLoad("libasound.so.2", out _library) ||
            !NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        // The library stays loaded: the audio backend opens the same copy and keeps the handler.
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
