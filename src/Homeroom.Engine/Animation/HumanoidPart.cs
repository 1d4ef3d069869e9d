namespace Homeroom.Engine.Animation;

/// <summary>The parts of a humanoid rig, each listed after its parent.</summary>
public enum HumanoidPart
{
    Hips,
    Spine,
    Head,
    UpperArmL,
    LowerArmL,
    UpperArmR,
    LowerArmR,
    UpperLegL,
    LowerLegL,
    UpperLegR,
    LowerLegR,
}
