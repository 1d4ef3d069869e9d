using System.Numerics;

namespace Homeroom.Engine.Animation;

/// <summary>
/// A pose as rotations of each part away from its rest pose, in degrees (x pitch, y yaw, z roll),
/// plus a hips offset in the model's space. A positive pitch swings a hanging limb backwards and
/// tips an upright part (spine, head) forwards; a positive roll moves a hanging limb towards +X.
/// </summary>
public sealed class HumanoidPose
{
    private readonly Vector3[] _angles = new Vector3[HumanoidRig.PartCount];

    /// <summary>Added to the hips' rest position (sitting and crouching lower it).</summary>
    public Vector3 HipsOffset { get; set; }

    /// <summary>A part's rotation from rest in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 this[HumanoidPart part]
    {
        get => _angles[(int)part];
        set => _angles[(int)part] = value;
    }

    internal Vector3 Angles(int part) => _angles[part];

    /// <summary>Back to the rest pose.</summary>
    public void SetRest()
    {
        Array.Clear(_angles);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Adds a rotation to a part.</summary>
    public void Rotate(HumanoidPart part, float pitch, float yaw = 0f, float roll = 0f) =>
        _angles[(int)part] += new Vector3(pitch, yaw, roll);

    /// <summary>Makes this pose the same as other.</summary>
    public void CopyFrom(HumanoidPose other)
    {
        other._angles.CopyTo(_angles, 0);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves the masked parts of this pose towards target by weight (0 keeps this pose, 1 takes target).</summary>
    public void Blend(HumanoidPose target, float weight, HumanoidMask mask = HumanoidMask.All)
    {
        if (weight <= 0f)
        {
            return;
        }
        if (weight > 1f)
        {
            weight = 1f;
        }
        for (int i = 0; i < _angles.Length; i++)
        {
            if (((int)mask & (1 << i)) != 0)
            {
                _angles[i] = Vector3.Lerp(_angles[i], target._angles[i], weight);
            }
        }
        if ((mask & HumanoidMask.Hips) != 0)
        {
            HipsOffset = Vector3.Lerp(HipsOffset, target.HipsOffset, weight);
        }
    }
}
