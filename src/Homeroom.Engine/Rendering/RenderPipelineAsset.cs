namespace Homeroom.Engine.Rendering;

/// <summary>
/// Settings of the cheaper render path. Made current through <see cref="GraphicsSettings.defaultRenderPipeline"/>;
/// with none the renderer draws everything its built-in way.
/// </summary>
public sealed class RenderPipelineAsset
{
    public string name { get; init; } = "pipeline";

    /// <summary>Meshes whose nearest point is farther than this from the camera are not drawn; 0 keeps the camera's far plane.</summary>
    public float drawDistance { get; init; }

    /// <summary>Moving meshes farther than this from the camera cast no shadow; 0 means no limit. Static meshes keep their cached shadow.</summary>
    public float dynamicShadowDistance { get; init; }

    /// <summary>False draws a plain horizon colour instead of the sky dome.</summary>
    public bool sky { get; init; } = true;
}
