using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Animation;

/// <summary>
/// Poses keyed at times and eased from one to the next: a stab, a slump, a gesture. A one-shot
/// sequence holds its last pose; a looping one eases from the last key back to the first.
/// </summary>
public sealed class PoseSequenceClip : AnimationClip
{
    private readonly List<(float Time, PoseClip Pose)> _keys = [];

    // PERF: one scratch pose per clip; sampling is single-threaded and never nests the same clip.
    private readonly HumanoidPose _next = new();

    /// <param name="length">Seconds in one pass; with loop, the time after the last key eases back to the first.</param>
    public PoseSequenceClip(string name, float length) : base(name) => Length = MathF.Max(1e-3f, length);

    /// <summary>Seconds in one pass of the sequence.</summary>
    public float Length { get; }

    /// <summary>Adds a key; keys must come in time order.</summary>
    public PoseSequenceClip Key(float time, PoseClip pose)
    {
        if (_keys.Count > 0 && time < _keys[^1].Time)
        {
            Log.Error($"pose sequence '{Name}': key at {time} s comes before the previous key; placed at {_keys[^1].Time} s");
            time = _keys[^1].Time;
        }
        _keys.Add((time, pose));
        return this;
    }

    public override float CycleRate(Animator animator) => 1f / Length;

    public override void Sample(Animator animator, float phase, float time, HumanoidPose pose)
    {
        if (_keys.Count == 0)
        {
            return;
        }
        float t = phase * Length;
        int last = _keys.Count - 1;
        if (t <= _keys[0].Time)
        {
            _keys[0].Pose.Sample(time, pose);
            return;
        }
        for (int i = 0; i < last; i++)
        {
            var (from, to) = (_keys[i], _keys[i + 1]);
            if (t < to.Time)
            {
                Ease(from.Pose, to.Pose, (t - from.Time) / MathF.Max(1e-4f, to.Time - from.Time), time, pose);
                return;
            }
        }
        if (Loop && Length > _keys[last].Time)
        {
            Ease(_keys[last].Pose, _keys[0].Pose, (t - _keys[last].Time) / (Length - _keys[last].Time), time, pose);
            return;
        }
        _keys[last].Pose.Sample(time, pose);
    }

    private void Ease(PoseClip from, PoseClip to, float s, float time, HumanoidPose pose)
    {
        s = Mathf.Clamp01(s);
        from.Sample(time, pose);
        to.Sample(time, _next);
        pose.Blend(_next, s * s * (3f - 2f * s));
    }
}
