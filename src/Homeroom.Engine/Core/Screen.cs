namespace Homeroom.Engine.Core;

/// <summary>The drawing surface's size and full-screen resolution requests.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;

    public static int height { get; internal set; } = 720;

    public static bool fullScreen { get; internal set; }

    /// <summary>The monitor's own size in pixels (the surface's size where there is no monitor).</summary>
    public static int nativeWidth { get; private set; } = 1280;

    public static int nativeHeight { get; private set; } = 720;

    /// <summary>False when the host keeps a window whatever is asked (development runs); full-screen requests then ask for a window.</summary>
    public static bool fullScreenAllowed { get; private set; } = true;

    /// <summary>The last requested resolution; the host applies it when it changes.</summary>
    public static (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    /// <summary>Requests a resolution; a request equal to the current one is ignored.</summary>
    public static void SetResolution(int w, int h, bool full)
    {
        full &= fullScreenAllowed;
        if (w == width && h == height && full == fullScreen)
        {
            return;
        }
        RequestedResolution = (w, h, full);
    }

    /// <summary>Called by the host when it takes a pending request.</summary>
    public static (int Width, int Height, bool FullScreen)? TakeRequest()
    {
        var request = RequestedResolution;
        RequestedResolution = null;
        return request;
    }

    /// <summary>The host reports the monitor's size and whether it may go full screen.</summary>
    public static void SetNative(int w, int h, bool allowFullScreen)
    {
        nativeWidth = Math.Max(1, w);
        nativeHeight = Math.Max(1, h);
        fullScreenAllowed = allowFullScreen;
    }

    /// <summary>The host reports the real size of its surface each frame.</summary>
    public static void SetSize(int w, int h, bool full)
    {
        width = w;
        height = h;
        fullScreen = full;
    }
}
