namespace Homeroom.Engine.Animation;

/// <summary>
/// A procedural motion: writes a pose for a phase (0..1 through one cycle) and the time spent in
/// its state. Clips hold no per-character state, so one clip serves every animator at once.
/// </summary>
public abstract class AnimationClip
{
    protected AnimationClip(string name) => Name = name;

    /// <summary>For logs and debugging.</summary>
    public string Name { get; }

    /// <summary>True for cycles that repeat; a one-shot clip stops at phase 1 and holds its last pose.</summary>
    public bool Loop { get; init; } = true;

    /// <summary>Faded into from another syncing clip, this clip keeps that clip's phase (walk into run stays in step).</summary>
    public bool SyncPhase { get; init; }

    /// <summary>Events fired when the phase passes their marks.</summary>
    public IReadOnlyList<AnimationEventMark> Events { get; init; } = [];

    /// <summary>Cycles per second at animator speed 1; may read the animator's parameters.</summary>
    public virtual float CycleRate(Animator animator) => 1f;

    /// <summary>Whether the events fire now (a gait at rest keeps its footfalls quiet).</summary>
    public virtual bool EventsActive(Animator animator) => true;

    /// <summary>Writes the pose for this phase and state time; pose arrives at rest.</summary>
    public abstract void Sample(Animator animator, float phase, float time, HumanoidPose pose);
}
