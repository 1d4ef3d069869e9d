using System.Runtime.InteropServices;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The OpenGL calls raylib's rlgl does not wrap: sized depth storage and texture parameters for depth
/// comparison, which let a shadow lookup filter four texels in one fetch, and a flush that starts the driver on
/// what was drawn without waiting for it. Resolved from the system's GL library.
/// </summary>
internal static unsafe class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int DepthComponent = 0x1902;
    private const int DepthComponent16 = 0x81A5;
    private const int UnsignedShort = 0x1403;

    private static readonly string[] LibraryNames =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static delegate* unmanaged<void> _flush;
    private static bool _resolved;

    /// <summary>Turns on depth comparison for the bound 2D texture; false when GL could not be reached.</summary>
    public static bool EnableDepthCompareOnBoundTexture()
    {
        if (!Resolve())
        {
            return false;
        }
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        return true;
    }

    /// <summary>
    /// Gives the bound 2D texture 16-bit depth storage of size × size: half the bytes to clear, copy and
    /// sample of the driver's default, and still millimetres over a shadow box's depth.
    /// </summary>
    public static bool UseDepth16OnBoundTexture(int size)
    {
        if (!Resolve())
        {
            return false;
        }
        _texImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        return true;
    }

    /// <summary>Sends the commands so far to be drawn and returns at once; nothing when GL could not be reached.</summary>
    public static void Flush()
    {
        if (Resolve())
        {
            _flush();
        }
    }

    private static bool Resolve()
    {
        if (!_resolved)
        {
            _resolved = true;
            foreach (var name in LibraryNames)
            {
                if (NativeLibrary.TryLoad(name, out var library) &&
                    NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter) &&
                    NativeLibrary.TryGetExport(library, "glTexImage2D", out var image) &&
                    NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                {
                    _flush = (delegate* unmanaged<void>)flush;
                    _texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
                    _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
                    break;
                }
            }
        }
        return _texParameteri != null && _texImage2D != null && _flush != null;
    }
}
