namespace Homeroom.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, sky colours and fog. Set by each scene's builder.</summary>
public static class RenderSettings
{
    static RenderSettings() => Reset();

    public static Color ambientColor { get; set; }

    public static Color skyTop { get; set; }

    public static Color skyHorizon { get; set; }

    /// <summary>Distance at which fog fully hides geometry; 0 turns fog off.</summary>
    public static float fogDistance { get; set; }

    /// <summary>Shadows drawn at all (the player's setting).</summary>
    public static bool shadowsEnabled { get; set; }

    /// <summary>
    /// Edges of the 3D view smoothed by a post-process filter (the player's setting); null leaves it to the
    /// renderer, which filters only where the pass fits the frame budget.
    /// </summary>
    public static bool? antialiasing { get; set; }

    public const float MinRenderScale = 0.5f;

    /// <summary>
    /// The share of the window's width and height the 3D scene is drawn at before it is scaled up to fill it
    /// (the player's setting, 0.5 to 1); the UI is always drawn at the window's own resolution.
    /// </summary>
    public static float renderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    private static float _renderScale = 1f;

    internal static void Reset()
    {
        ambientColor = new(95, 100, 115);
        skyTop = new(90, 150, 225);
        skyHorizon = new(200, 225, 245);
        fogDistance = 180f;
        shadowsEnabled = true;
        renderScale = 1f;
        antialiasing = null;
    }
}
