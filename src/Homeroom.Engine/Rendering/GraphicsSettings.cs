namespace Homeroom.Engine.Rendering;

/// <summary>The render path for every scene: null is the built-in renderer. It stays as set across scene loads.</summary>
public static class GraphicsSettings
{
    public static RenderPipelineAsset? defaultRenderPipeline { get; set; }
}
