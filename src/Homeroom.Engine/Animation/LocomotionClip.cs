using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Animation;

/// <summary>
/// A blend tree on a speed parameter: the idle clip at rest, the walk cycle at walking speed,
/// blended into the run cycle as the speed rises to running speed; the cadence follows the speed
/// and each footfall fires an event.
/// </summary>
public sealed class LocomotionClip : AnimationClip
{
    private const float QuietSpeed = 0.1f;

    private readonly string _speedParameter;
    private readonly AnimationClip _idle;
    private readonly Gait _walk;
    private readonly Gait _run;
    private readonly float _walkSpeed;
    private readonly float _runSpeed;

    // PERF: one scratch pose per clip; sampling is single-threaded.
    private readonly HumanoidPose _idlePose = new();

    public LocomotionClip(string name, string speedParameter, AnimationClip idle, Gait walk, float walkSpeed, Gait run,
        float runSpeed, string? footfallEvent = null) : base(name)
    {
        _speedParameter = speedParameter;
        _idle = idle;
        _walk = walk;
        _run = run;
        _walkSpeed = MathF.Max(0.05f, walkSpeed);
        _runSpeed = MathF.Max(_walkSpeed + 0.05f, runSpeed);
        SyncPhase = true;
        Events = footfallEvent == null ? [] : [new AnimationEventMark(0.25f, footfallEvent), new AnimationEventMark(0.75f, footfallEvent)];
    }

    public override float CycleRate(Animator animator)
    {
        float speed = Speed(animator);
        return GaitAt(speed).StepsPerSecond(speed) / 2f;
    }

    public override bool EventsActive(Animator animator) => Speed(animator) > QuietSpeed;

    public override void Sample(Animator animator, float phase, float time, HumanoidPose pose)
    {
        float speed = Speed(animator);
        float moving = SmoothStep(0f, 0.5f * _walkSpeed, speed);
        if (moving > 0f)
        {
            // Slow steps are short; past running speed the stride keeps lengthening a little.
            float strideScale = speed < _walkSpeed
                ? MathF.Sqrt(speed / _walkSpeed)
                : 1f + 0.25f * Mathf.Clamp01((speed - _runSpeed) / _runSpeed);
            GaitAt(speed).Sample(phase, strideScale, pose);
        }
        if (moving < 1f)
        {
            _idlePose.SetRest();
            _idle.Sample(animator, phase, time, _idlePose);
            _idlePose.Blend(pose, moving);
            pose.CopyFrom(_idlePose);
        }
    }

    private Gait GaitAt(float speed) => Gait.Lerp(_walk, _run, SmoothStep(_walkSpeed, _runSpeed, speed));

    private float Speed(Animator animator) => MathF.Max(0f, animator.GetFloat(_speedParameter));

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Mathf.Clamp01((x - from) / (to - from));
        return t * t * (3f - 2f * t);
    }
}
