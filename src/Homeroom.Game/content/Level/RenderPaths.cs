namespace Homeroom.Game.Content.Level;

/// <summary>The render paths the scenes choose between through <see cref="City"/>.</summary>
public static class RenderPaths
{
    /// <summary>
    /// The town's cheaper path: nothing drawn past the fog, only characters near the camera cast moving
    /// shadows (the buildings keep their cached ones), and a plain horizon colour for the sky.
    /// </summary>
    public static readonly RenderPipelineAsset City = new()
    {
        name = "City",
        drawDistance = 120f,
        dynamicShadowDistance = 18f,
        sky = false,
    };
}
