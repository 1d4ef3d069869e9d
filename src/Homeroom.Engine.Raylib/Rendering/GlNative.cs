using System.Runtime.InteropServices;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The OpenGL calls raylib's rlgl does not wrap: sized depth storage and texture parameters for depth
/// comparison, which let a shadow lookup filter four texels in one fetch, the depth test's comparison, a flush
/// that starts the driver on what was drawn without waiting for it, and buffers mapped once and written ever
/// after without a call. Resolved from the system's GL library.
/// </summary>
internal static unsafe class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int DepthComponent = 0x1902;
    private const int DepthComponent16 = 0x81A5;
    private const int UnsignedShort = 0x1403;
    private const int RendererString = 0x1F01;
    private const int MapWrite = 0x0002;
    private const int MapPersistent = 0x0040;
    private const int MapCoherent = 0x0080;

    public const int DepthLessOrEqual = 0x0203;
    public const int DepthAlways = 0x0207;
    public const int ArrayBuffer = 0x8892;
    public const int ElementArrayBuffer = 0x8893;

    private static readonly string[] LibraryNames =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, uint*, void> _genBuffers;
    private static delegate* unmanaged<int, uint, void> _bindBuffer;
    private static delegate* unmanaged<int, nint, void*, int, void> _bufferStorage;
    private static delegate* unmanaged<int, nint, nint, int, void*> _mapBufferRange;
    private static delegate* unmanaged<int, byte> _unmapBuffer;
    private static delegate* unmanaged<int, uint*, void> _deleteBuffers;
    private static bool _resolved;

    /// <summary>Turns on depth comparison for the bound 2D texture; false when GL could not be reached.</summary>
    public static bool EnableDepthCompareOnBoundTexture()
    {
        if (!Resolve())
        {
            return false;
        }
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, DepthLessOrEqual);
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

    /// <summary>Sets the depth test's comparison (raylib leaves it at less-or-equal and has no call for it).</summary>
    public static void DepthFunc(int func)
    {
        if (Resolve())
        {
            _depthFunc(func);
        }
    }

    /// <summary>The driver's name for the renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"), or empty.</summary>
    public static string Renderer() =>
        Resolve() && _getString != null && _getString(RendererString) is var name && name != null
            ? Marshal.PtrToStringUTF8((nint)name) ?? "" : "";

    /// <summary>Whether <see cref="CreateMappedBuffer"/> can be used: the driver has buffer storage.</summary>
    public static bool CanMapBuffers() =>
        Resolve() && _genBuffers != null && _bindBuffer != null && _bufferStorage != null && _mapBufferRange != null &&
        _unmapBuffer != null && _deleteBuffers != null;

    /// <summary>
    /// Makes a buffer of bytes, bound to target, that stays mapped for writing (coherently, so no call is needed to
    /// publish a write); returns its name and where to write, or 0 and null when the driver refuses.
    /// </summary>
    public static uint CreateMappedBuffer(int target, int bytes, out void* data)
    {
        data = null;
        if (!CanMapBuffers())
        {
            return 0;
        }
        uint name;
        _genBuffers(1, &name);
        _bindBuffer(target, name);
        const int flags = MapWrite | MapPersistent | MapCoherent;
        _bufferStorage(target, bytes, null, flags);
        data = _mapBufferRange(target, 0, bytes, flags);
        if (data == null)
        {
            _deleteBuffers(1, &name);
            return 0;
        }
        return name;
    }

    /// <summary>Unmaps and deletes a buffer made by <see cref="CreateMappedBuffer"/>.</summary>
    public static void DeleteMappedBuffer(uint name)
    {
        if (name == 0 || !CanMapBuffers())
        {
            return;
        }
        // Through the vertex target whatever the buffer held: binding an index buffer would change the bound vertex array.
        _bindBuffer(ArrayBuffer, name);
        _unmapBuffer(ArrayBuffer);
        _bindBuffer(ArrayBuffer, 0);
        _deleteBuffers(1, &name);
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
                    NativeLibrary.TryGetExport(library, "glFlush", out var flush) &&
                    NativeLibrary.TryGetExport(library, "glDepthFunc", out var depthFunc))
                {
                    _flush = (delegate* unmanaged<void>)flush;
                    _depthFunc = (delegate* unmanaged<int, void>)depthFunc;
                    _texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
                    _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
                    ResolveLater(library);
                    break;
                }
            }
        }
        return _texParameteri != null && _texImage2D != null && _flush != null && _depthFunc != null;
    }

    /// <summary>Calls past OpenGL 1.x, which the library need not export: asked of GLX when it does not.</summary>
    private static void ResolveLater(nint library)
    {
        NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var getProc);
        nint Find(string name)
        {
            if (NativeLibrary.TryGetExport(library, name, out var export))
            {
                return export;
            }
            if (getProc == 0)
            {
                return 0;
            }
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                return ((delegate* unmanaged<byte*, nint>)getProc)(p);
            }
        }
        _getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        _genBuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenBuffers");
        _bindBuffer = (delegate* unmanaged<int, uint, void>)Find("glBindBuffer");
        _bufferStorage = (delegate* unmanaged<int, nint, void*, int, void>)Find("glBufferStorage");
        _mapBufferRange = (delegate* unmanaged<int, nint, nint, int, void*>)Find("glMapBufferRange");
        _unmapBuffer = (delegate* unmanaged<int, byte>)Find("glUnmapBuffer");
        _deleteBuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteBuffers");
    }
}
