namespace Homeroom.Engine.Animation;

/// <summary>A walking or running cycle at a fixed ground speed, firing an event at each footfall.</summary>
public sealed class GaitClip : AnimationClip
{
    private readonly Gait _gait;
    private readonly float _rate;

    /// <param name="speed">Ground speed the cycle is made for; sets its cadence.</param>
    /// <param name="footfallEvent">Event fired as each foot lands, or null for none.</param>
    public GaitClip(string name, Gait gait, float speed, string? footfallEvent = null) : base(name)
    {
        _gait = gait;
        _rate = gait.StepsPerSecond(speed) / 2f;
        SyncPhase = true;
        Events = footfallEvent == null ? [] : [new AnimationEventMark(0.25f, footfallEvent), new AnimationEventMark(0.75f, footfallEvent)];
    }

    public override float CycleRate(Animator animator) => _rate;

    public override void Sample(Animator animator, float phase, float time, HumanoidPose pose) => _gait.Sample(phase, 1f, pose);
}
