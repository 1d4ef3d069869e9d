using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Animation;

/// <summary>
/// The part transforms of a humanoid (hips, spine, head, arms, legs) and their rest poses. An
/// <see cref="Animator"/> on the same object writes its pose here; rag-doll physics reads the parts.
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>How many parts a rig has: one per <see cref="HumanoidPart"/>.</summary>
    public const int PartCount = 11;

    private static readonly HumanoidPart?[] Parents =
    [
        null,
        HumanoidPart.Hips,
        HumanoidPart.Spine,
        HumanoidPart.Spine,
        HumanoidPart.UpperArmL,
        HumanoidPart.Spine,
        HumanoidPart.UpperArmR,
        HumanoidPart.Hips,
        HumanoidPart.UpperLegL,
        HumanoidPart.Hips,
        HumanoidPart.UpperLegR,
    ];

    private readonly Transform?[] _parts = new Transform?[PartCount];
    private readonly Vector3[] _restPositions = new Vector3[PartCount];
    private readonly Quaternion[] _restRotations = new Quaternion[PartCount];

    /// <summary>The hips, root of the part hierarchy; where a rag doll lies.</summary>
    public Transform? hips => _parts[(int)HumanoidPart.Hips];

    /// <summary>The transform of a part, or null when the rig has none.</summary>
    public Transform? this[HumanoidPart part] => IsPart(part) ? _parts[(int)part] : null;

    /// <summary>The part a part hangs from (null for the hips); rag-doll joints follow this.</summary>
    public static HumanoidPart? ParentOf(HumanoidPart part) => IsPart(part) ? Parents[(int)part] : null;

    /// <summary>Assigns a part; its current local position and rotation become its rest pose.</summary>
    public void SetPart(HumanoidPart part, Transform? partTransform)
    {
        if (!IsPart(part))
        {
            Log.Error($"{this}: no rig part {(int)part}");
            return;
        }
        int i = (int)part;
        _parts[i] = partTransform;
        _restPositions[i] = partTransform?.localPosition ?? Vector3.Zero;
        _restRotations[i] = partTransform?.localRotation ?? Quaternion.Identity;
    }

    /// <summary>The part's local position at rest, where the animator puts it back.</summary>
    public Vector3 GetRestPosition(HumanoidPart part) => IsPart(part) ? _restPositions[(int)part] : Vector3.Zero;

    /// <summary>The part's local rotation at rest; poses rotate away from it.</summary>
    public Quaternion GetRestRotation(HumanoidPart part) => IsPart(part) ? _restRotations[(int)part] : Quaternion.Identity;

    /// <summary>Writes a pose to the parts: local rotations from rest, rest positions, the hips offset.</summary>
    public void Apply(HumanoidPose pose)
    {
        for (int i = 0; i < PartCount; i++)
        {
            var t = _parts[i];
            if (t == null)
            {
                continue;
            }
            t.localRotation = _restRotations[i] * Mathf.FromEuler(pose.Angles(i));
            // Every part gets its rest position back, so parts a rag doll moved snap home when animated again.
            t.localPosition = i == 0 ? _restPositions[0] + pose.HipsOffset : _restPositions[i];
        }
    }

    private static bool IsPart(HumanoidPart part) => (uint)part < PartCount;
}
