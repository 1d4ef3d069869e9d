namespace Homeroom.Engine.Animation;

/// <summary>An animation event: fired with <paramref name="Name"/> each time a clip's phase passes <paramref name="Phase"/> (0..1).</summary>
public readonly record struct AnimationEventMark(float Phase, string Name);
