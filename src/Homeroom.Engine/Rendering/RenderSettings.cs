namespace Homeroom.Engine;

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

    internal static void Reset()
    {
        ambientColor = new(95, 100, 115);
        skyTop = new(90, 150, 225);
        skyHorizon = new(200, 225, 245);
        fogDistance = 180f;
        shadowsEnabled = true;
    }
}
