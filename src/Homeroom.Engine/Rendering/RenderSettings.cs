namespace Homeroom.Engine;

/// <summary>Scene-wide look: ambient light, sky colours and fog. Set by each scene's builder.</summary>
public static class RenderSettings
{
    public static Color ambientColor { get; set; } = new(95, 100, 115);

    public static Color skyTop { get; set; } = new(90, 150, 225);

    public static Color skyHorizon { get; set; } = new(200, 225, 245);

    /// <summary>Distance at which fog fully hides geometry; 0 turns fog off.</summary>
    public static float fogDistance { get; set; } = 180f;

    /// <summary>Shadows drawn at all (the player's setting).</summary>
    public static bool shadowsEnabled { get; set; } = true;

    /// <summary>
    /// Edges of the 3D view smoothed by a post-process filter (the player's setting); null leaves it to the
    /// renderer, which filters only where the pass fits the frame budget.
    /// </summary>
    public static bool? antialiasing { get; set; }
}
