/*
 * Classifies a path by asking Linux's statx for its mode bits, which does not open the file.
 * Elsewhere, or once statx proves unavailable, it falls back to the .NET existence checks. Only
 * the statx route can report Special.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Homeroom.Engine.Files;

/// <summary>Tells a path's <see cref="FileKind"/> from the file system's own record of it.</summary>
internal static class FileKinds
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoSuchFile = 2;

    /// <summary>
    /// Set after the first failed lookup of statx, so later calls skip straight to the fallback
    /// instead of throwing again.
    /// </summary>
    private static bool _statxMissing;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                return ByStatx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _statxMissing = true;
            }
        }
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static unsafe FileKind ByStatx(string path)
    {
        // The native call reads up to a zero byte, which GetBytes does not add by itself.
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        byte* buffer = stackalloc byte[StatxSize];
        fixed (byte* p = name)
        {
            if (statx(AtCurrentDirectory, p, 0, StatxType, buffer) != 0)
            {
                // Anything but "not there" (no permission on the folder, say) is left to the read to report.
                return Marshal.GetLastPInvokeError() == NoSuchFile ? FileKind.Missing : FileKind.Regular;
            }
        }
        // The mask drops the permission bits: 0x81A4 becomes 0x8000, a regular file, while 0x1000
        // matches neither case and is Special.
        int mode = *(ushort*)(buffer + ModeOffset) & TypeMask;
        return mode switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    /// <summary>
    /// SetLastError makes the runtime save errno, which ByStatx needs to tell a missing path from
    /// other failures.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, byte* pathname, int flags, uint mask, byte* statxbuf);
}
