namespace Homeroom.Engine.Rendering;

/// <summary>
/// One level of a <see cref="LODGroup"/>: the renderers drawn at this level, used while the group covers at
/// least <see cref="screenRelativeTransitionHeight"/> of the screen's height.
/// </summary>
public readonly record struct LOD(float screenRelativeTransitionHeight, MeshRenderer[] renderers);
