using System.Runtime.InteropServices;

namespace Homeroom.Engine.Raylib;

/// <summary>Asks the current OpenGL context which renderer it runs on (raylib does not expose it).</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static unsafe string? Renderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
        {
            return null;
        }
        var glGetString = (delegate* unmanaged<uint, byte*>)export;
        var text = glGetString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>True for Mesa's CPU rasterisers, where multisampling costs far more than it gives.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));
}
