/*
 * Defines the figure's proportions as limb lengths and joint offsets. Joint derives the hips,
 * elbows and knees from the lengths, while the spine, head, shoulders and leg tops are fixed
 * numbers to adjust by hand.
 */
using System.Numerics;

namespace Homeroom.Game.Content.Characters;

/// <summary>Where each joint sits, relative to its parent part: a 1.68-unit figure with its feet at the origin.</summary>
internal static class BodyShape
{
    public const float UpperLeg = 0.38f;
    public const float LowerLeg = 0.38f;
    public const float Sole = 0.07f;
    public const float UpperArm = 0.26f;
    public const float LowerArm = 0.21f;
    public const float HeadCenter = 0.17f;
    public static readonly Vector3 HeadRadii = new(0.132f, 0.142f, 0.134f);

    /// <summary>
    /// Hips stand at 0.38 + 0.38 + 0.07 + 0.04 = 0.87; the last 0.04 offsets the upper legs' -0.04.
    /// Unlisted parts, the lower legs among them, get the knee offset.
    /// </summary>
    public static Vector3 Joint(HumanoidPart part) => part switch
    {
        HumanoidPart.Hips => new Vector3(0f, UpperLeg + LowerLeg + Sole + 0.04f, 0f),
        HumanoidPart.Spine => new Vector3(0f, 0.07f, 0f),
        HumanoidPart.Head => new Vector3(0f, 0.415f, 0f),
        HumanoidPart.UpperArmL => new Vector3(-0.168f, 0.375f, 0f),
        HumanoidPart.UpperArmR => new Vector3(0.168f, 0.375f, 0f),
        HumanoidPart.LowerArmL or HumanoidPart.LowerArmR => new Vector3(0f, -UpperArm, 0f),
        HumanoidPart.UpperLegL => new Vector3(-0.085f, -0.04f, 0f),
        HumanoidPart.UpperLegR => new Vector3(0.085f, -0.04f, 0f),
        _ => new Vector3(0f, -UpperLeg, 0f),
    };
}
