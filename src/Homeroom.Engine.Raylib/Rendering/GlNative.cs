using System.Runtime.InteropServices;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The one OpenGL call raylib's rlgl does not wrap: texture parameters for depth comparison, which let
/// a shadow lookup filter four texels in one fetch. Resolved from the system's GL library.
/// </summary>
internal static unsafe class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    private static readonly string[] LibraryNames =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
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

    private static bool Resolve()
    {
        if (!_resolved)
        {
            _resolved = true;
            foreach (var name in LibraryNames)
            {
                if (NativeLibrary.TryLoad(name, out var library) &&
                    NativeLibrary.TryGetExport(library, "glTexParameteri", out var address))
                {
                    _texParameteri = (delegate* unmanaged<int, int, int, void>)address;
                    break;
                }
            }
        }
        return _texParameteri != null;
    }
}
