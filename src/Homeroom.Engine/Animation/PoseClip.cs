using System.Numerics;

namespace Homeroom.Engine.Animation;

/// <summary>
/// A held pose with sine swings on top (breathing, waving, trembling). Build it fluently:
/// <c>new PoseClip("Wave").Rotate(HumanoidPart.UpperArmR, -10, 0, 150).Swing(HumanoidPart.LowerArmR, new(0, 0, 25), 2f)</c>.
/// </summary>
public sealed class PoseClip : AnimationClip
{
    private const int HipsOffsetSwing = -1;

    private readonly Vector3[] _angles = new Vector3[HumanoidRig.PartCount];
    private readonly List<SwingSpec> _swings = [];
    private Vector3 _hipsOffset;

    public PoseClip(string name) : base(name)
    {
    }

    /// <summary>Adds a rotation in degrees (pitch, yaw, roll) to a part of the held pose.</summary>
    public PoseClip Rotate(HumanoidPart part, float pitch, float yaw = 0f, float roll = 0f)
    {
        _angles[(int)part] += new Vector3(pitch, yaw, roll);
        return this;
    }

    /// <summary>Moves the hips away from rest in the held pose.</summary>
    public PoseClip Offset(Vector3 hipsOffset)
    {
        _hipsOffset += hipsOffset;
        return this;
    }

    /// <summary>Adds a sine swing of a part: amplitude in degrees per axis, frequency in Hz, phase in cycles.</summary>
    public PoseClip Swing(HumanoidPart part, Vector3 amplitude, float frequency, float phase = 0f)
    {
        _swings.Add(new SwingSpec((int)part, amplitude, frequency, phase));
        return this;
    }

    /// <summary>Adds a sine movement of the hips offset (a bob or sway).</summary>
    public PoseClip SwingHips(Vector3 amplitude, float frequency, float phase = 0f)
    {
        _swings.Add(new SwingSpec(HipsOffsetSwing, amplitude, frequency, phase));
        return this;
    }

    public override void Sample(Animator animator, float phase, float time, HumanoidPose pose) => Sample(time, pose);

    /// <summary>Writes the pose at this many seconds into the swings.</summary>
    public void Sample(float time, HumanoidPose pose)
    {
        for (int i = 0; i < _angles.Length; i++)
        {
            pose[(HumanoidPart)i] = _angles[i];
        }
        var hips = _hipsOffset;
        for (int i = 0; i < _swings.Count; i++)
        {
            var s = _swings[i];
            var delta = s.Amplitude * MathF.Sin(2f * MathF.PI * (s.Frequency * time + s.Phase));
            if (s.Part == HipsOffsetSwing)
            {
                hips += delta;
            }
            else
            {
                pose[(HumanoidPart)s.Part] += delta;
            }
        }
        pose.HipsOffset = hips;
    }

    private readonly record struct SwingSpec(int Part, Vector3 Amplitude, float Frequency, float Phase);
}
