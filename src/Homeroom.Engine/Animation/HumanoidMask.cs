namespace Homeroom.Engine.Animation;

/// <summary>A set of rig parts an animator layer writes; a layer leaves the other parts to the layers below.</summary>
[Flags]
public enum HumanoidMask
{
    None = 0,
    Hips = 1 << HumanoidPart.Hips,
    Spine = 1 << HumanoidPart.Spine,
    Head = 1 << HumanoidPart.Head,
    UpperArmL = 1 << HumanoidPart.UpperArmL,
    LowerArmL = 1 << HumanoidPart.LowerArmL,
    UpperArmR = 1 << HumanoidPart.UpperArmR,
    LowerArmR = 1 << HumanoidPart.LowerArmR,
    UpperLegL = 1 << HumanoidPart.UpperLegL,
    LowerLegL = 1 << HumanoidPart.LowerLegL,
    UpperLegR = 1 << HumanoidPart.UpperLegR,
    LowerLegR = 1 << HumanoidPart.LowerLegR,
    ArmL = UpperArmL | LowerArmL,
    ArmR = UpperArmR | LowerArmR,
    Arms = ArmL | ArmR,
    Legs = UpperLegL | LowerLegL | UpperLegR | LowerLegR,
    UpperBody = Spine | Head | Arms,
    All = Hips | UpperBody | Legs,
}
