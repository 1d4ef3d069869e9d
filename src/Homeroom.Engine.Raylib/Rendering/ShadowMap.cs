using Homeroom.Engine.Core;
using Raylib_cs;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>A square depth-only render target the sun's view is drawn into, sampled with depth comparison.</summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint framebuffer, uint depthTexture, int size)
    {
        Framebuffer = framebuffer;
        DepthTexture = depthTexture;
        Size = size;
    }

    public uint Framebuffer { get; }

    public uint DepthTexture { get; }

    public int Size { get; }

    /// <summary>
    /// A depth target of size × size, set up for comparing lookups when it is sampled (not when it is only
    /// read texel by texel); null (with a log line) when the driver cannot make one.
    /// </summary>
    public static ShadowMap? Create(int size, bool sampled)
    {
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableTexture(depth);
        bool native = GlNative.UseDepth16OnBoundTexture(size) && (!sampled || GlNative.EnableDepthCompareOnBoundTexture());
        Rlgl.DisableTexture();
        if (!native)
        {
            Log.Error("the system's OpenGL library could not be reached for the shadow map; drawing without shadows");
            Rlgl.UnloadTexture(depth);
            return null;
        }
        if (sampled)
        {
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || depth == 0)
        {
            Log.Error("shadow map framebuffer is not available; drawing without shadows");
            // Unloading the framebuffer also frees its attached depth texture.
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        return new ShadowMap(fbo, depth, size);
    }

    public void Dispose()
    {
        // Unloading the framebuffer also frees its attached depth texture.
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
