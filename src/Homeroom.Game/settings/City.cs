namespace Homeroom.Game.Settings;

/// <summary>
/// Chooses the render path for its scene before the first frame: the city's own cheaper pipeline at
/// 1280×720 full screen when <see cref="isCity"/>, the built-in renderer otherwise. A scene without one
/// keeps whatever the last was.
/// </summary>
public sealed class City : Behaviour
{
    public const int Width = 1280;
    public const int Height = 720;

    public RenderPipelineAsset? _asset;
    public bool isCity;

    public override void Start()
    {
        if (isCity)
        {
            GraphicsSettings.defaultRenderPipeline = _asset;
            Screen.SetResolution(Width, Height, true);
        }
        else
        {
            GraphicsSettings.defaultRenderPipeline = null;
        }
    }
}
