using System.Numerics;

namespace Homeroom.Game.Content.Characters;

/// <summary>
/// The procedural motions of every humanoid. Angles are degrees away from standing straight:
/// negative pitch swings a hanging limb forwards, positive pitch tips the spine or head forwards,
/// positive roll moves a hanging limb towards +X (the right arm outwards).
/// </summary>
internal static class CharacterClips
{
    /// <summary>The event a footfall fires; the footsteps component answers it.</summary>
    public const string Footfall = "Walk";

    public static readonly PoseClip Idle = new PoseClip("Idle")
        .Rotate(HumanoidPart.UpperArmL, 2f, 0f, -6f).Rotate(HumanoidPart.UpperArmR, 2f, 0f, 6f)
        .Rotate(HumanoidPart.LowerArmL, -10f).Rotate(HumanoidPart.LowerArmR, -10f)
        .Rotate(HumanoidPart.UpperLegL, 0f, 0f, -2f).Rotate(HumanoidPart.UpperLegR, 0f, 0f, 2f)
        .Swing(HumanoidPart.Spine, new Vector3(1.2f, 0f, 0f), 0.25f)
        .Swing(HumanoidPart.Head, new Vector3(1f, 4f, 0f), 0.09f, 0.3f)
        .Swing(HumanoidPart.Hips, new Vector3(0f, 0f, 1f), 0.11f)
        .Swing(HumanoidPart.UpperArmL, new Vector3(1.5f, 0f, 0f), 0.25f, 0.1f)
        .Swing(HumanoidPart.UpperArmR, new Vector3(1.5f, 0f, 0f), 0.25f, 0.15f)
        .SwingHips(new Vector3(0f, 0.003f, 0f), 0.25f);

    /// <summary>The player's run at six units a second: longer strides, higher knees, a deeper lean.</summary>
    public static readonly Gait Sprint = Gait.Run with { Stride = 44f, ArmSwing = 46f, Lean = 15f, Knee = 100f, Drop = -0.055f, Bob = 0.04f };

    public static readonly PoseClip CrouchIdle = new PoseClip("CrouchIdle")
        .Offset(new Vector3(0f, -0.27f, 0f))
        .Rotate(HumanoidPart.UpperLegL, -58f, 0f, -6f).Rotate(HumanoidPart.UpperLegR, -58f, 0f, 6f)
        .Rotate(HumanoidPart.LowerLegL, 95f).Rotate(HumanoidPart.LowerLegR, 95f)
        .Rotate(HumanoidPart.Spine, 28f).Rotate(HumanoidPart.Head, -18f)
        .Rotate(HumanoidPart.UpperArmL, -20f, 0f, -10f).Rotate(HumanoidPart.UpperArmR, -20f, 0f, 10f)
        .Rotate(HumanoidPart.LowerArmL, -45f).Rotate(HumanoidPart.LowerArmR, -45f)
        .Swing(HumanoidPart.Spine, new Vector3(1.5f, 0f, 0f), 0.3f)
        .Swing(HumanoidPart.Head, new Vector3(0f, 8f, 0f), 0.12f);

    public static readonly PoseClip Sit = new PoseClip("Sit")
        .Offset(new Vector3(0f, -0.35f, -0.02f))
        .Rotate(HumanoidPart.UpperLegL, -88f, 0f, -3f).Rotate(HumanoidPart.UpperLegR, -88f, 0f, 3f)
        .Rotate(HumanoidPart.LowerLegL, 86f).Rotate(HumanoidPart.LowerLegR, 86f)
        .Rotate(HumanoidPart.Spine, -3f)
        .Rotate(HumanoidPart.UpperArmL, -14f, 0f, -8f).Rotate(HumanoidPart.UpperArmR, -14f, 0f, 8f)
        .Rotate(HumanoidPart.LowerArmL, -46f, 14f).Rotate(HumanoidPart.LowerArmR, -46f, -14f)
        .Swing(HumanoidPart.Spine, new Vector3(1f, 0f, 0f), 0.22f)
        .Swing(HumanoidPart.Head, new Vector3(2f, 6f, 0f), 0.07f);

    /// <summary>The right hand up beside the head, waving from the elbow.</summary>
    public static readonly PoseClip Wave = new PoseClip("Hi")
        .Rotate(HumanoidPart.UpperArmR, -12f, 0f, 105f).Rotate(HumanoidPart.LowerArmR, 0f, 0f, 62f)
        .Swing(HumanoidPart.LowerArmR, new Vector3(0f, 0f, 22f), 2.2f)
        .Rotate(HumanoidPart.UpperArmL, 2f, 0f, -6f).Rotate(HumanoidPart.LowerArmL, -12f)
        .Rotate(HumanoidPart.Spine, -2f, 0f, -3f).Rotate(HumanoidPart.Head, 0f, 0f, 6f)
        .Swing(HumanoidPart.Spine, new Vector3(0f, 0f, 1.5f), 1.1f);

    /// <summary>A hand laid on the heart, then both hands opened towards the listener.</summary>
    public static readonly PoseSequenceClip Compliment = new PoseSequenceClip("Compliment", 3.6f)
        .Key(0f, Pose("Ready").Rotate(HumanoidPart.UpperArmR, -10f, 0f, 4f).Rotate(HumanoidPart.LowerArmR, -30f).ArmL(2f, -6f, -12f))
        .Key(0.5f, Pose("HandOnHeart").Rotate(HumanoidPart.UpperArmR, -22f, 0f, -8f).Rotate(HumanoidPart.LowerArmR, -118f, -55f)
            .ArmL(2f, -6f, -12f).Rotate(HumanoidPart.Head, 8f, 0f, 6f).Rotate(HumanoidPart.Spine, 4f))
        .Key(1.5f, Pose("HandOnHeart2").Rotate(HumanoidPart.UpperArmR, -22f, 0f, -8f).Rotate(HumanoidPart.LowerArmR, -118f, -55f)
            .ArmL(2f, -6f, -12f).Rotate(HumanoidPart.Head, 10f, 0f, 8f).Rotate(HumanoidPart.Spine, 5f))
        .Key(2.1f, OpenPalms("OpenPalms"))
        .Key(3.0f, OpenPalms("OpenPalms2").Rotate(HumanoidPart.Spine, 2f));

    /// <summary>The students' thanks: hands clasped at the chest, head tilted, a shy sway.</summary>
    public static readonly PoseClip Thanks = new PoseClip("Thanks")
        .Rotate(HumanoidPart.UpperArmL, -24f, 0f, 10f).Rotate(HumanoidPart.UpperArmR, -24f, 0f, -10f)
        .Rotate(HumanoidPart.LowerArmL, -100f, 38f).Rotate(HumanoidPart.LowerArmR, -100f, -38f)
        .Rotate(HumanoidPart.Head, 8f, 0f, 10f).Rotate(HumanoidPart.Spine, 4f)
        .Swing(HumanoidPart.Spine, new Vector3(0f, 5f, 2f), 0.7f)
        .Swing(HumanoidPart.Head, new Vector3(0f, 0f, 4f), 0.7f, 0.25f);

    /// <summary>A lunge and a stab with the right arm: wind up, thrust, hold, recover.</summary>
    public static readonly PoseSequenceClip Stab = new PoseSequenceClip("Kill", 1f) { Loop = false }
        .Key(0f, Pose("Ready").Rotate(HumanoidPart.UpperArmR, -10f, 0f, 6f).Rotate(HumanoidPart.LowerArmR, -40f).ArmL(0f, -6f, -12f))
        .Key(0.25f, Pose("WindUp").Rotate(HumanoidPart.UpperArmR, 35f, 0f, 28f).Rotate(HumanoidPart.LowerArmR, -105f)
            .Rotate(HumanoidPart.Spine, -4f, 28f).Rotate(HumanoidPart.Head, 0f, -20f).ArmL(-30f, -10f, -30f)
            .Rotate(HumanoidPart.UpperLegL, -18f).Rotate(HumanoidPart.LowerLegL, 22f).Rotate(HumanoidPart.UpperLegR, 10f).Rotate(HumanoidPart.LowerLegR, 10f)
            .Offset(new Vector3(0f, -0.03f, 0f)))
        .Key(0.38f, Lunge("Thrust"))
        .Key(0.75f, Lunge("Hold"))
        .Key(1f, Pose("Recover").Rotate(HumanoidPart.UpperArmR, -35f, 0f, 8f).Rotate(HumanoidPart.LowerArmR, -30f)
            .Rotate(HumanoidPart.Spine, 6f, -6f).ArmL(0f, -8f, -15f).Offset(new Vector3(0f, -0.01f, 0f)));

    /// <summary>Layer 4: the right arm holding a weapon forwards and down.</summary>
    public static readonly PoseClip ArmedHold = new PoseClip("ArmedHold")
        .Rotate(HumanoidPart.UpperArmR, -22f, 0f, 10f).Rotate(HumanoidPart.LowerArmR, -52f, -10f)
        .Swing(HumanoidPart.UpperArmR, new Vector3(1.5f, 0f, 0f), 0.3f);

    /// <summary>Arms forward under a carried body, leaning back against its weight.</summary>
    public static readonly PoseClip CarryArms = new PoseClip("CarryArms")
        .Rotate(HumanoidPart.UpperArmL, -38f, 0f, -14f).Rotate(HumanoidPart.UpperArmR, -38f, 0f, 14f)
        .Rotate(HumanoidPart.LowerArmL, -58f, 12f).Rotate(HumanoidPart.LowerArmR, -58f, -12f)
        .Rotate(HumanoidPart.Spine, -7f).Rotate(HumanoidPart.Head, 10f);

    /// <summary>
    /// A body lying limp across a carrier's arms: on its back across its own forward axis (head to
    /// its left, -X), head hanging back, knees over one arm, hands dangling. Its hips sit at the
    /// root, so a root placed at the hold point and facing away from the carrier lies across the arms.
    /// </summary>
    public static readonly PoseClip CarriedLimp = new PoseClip("Carried")
        .Offset(new Vector3(0f, -BodyShape.Joint(HumanoidPart.Hips).Y, 0f))
        .Rotate(HumanoidPart.Hips, -78f, 90f)
        .Rotate(HumanoidPart.Spine, -14f).Rotate(HumanoidPart.Head, -40f, 15f)
        .Rotate(HumanoidPart.UpperLegL, -12f, 0f, 4f).Rotate(HumanoidPart.UpperLegR, -16f, 0f, -2f)
        .Rotate(HumanoidPart.LowerLegL, 88f).Rotate(HumanoidPart.LowerLegR, 80f)
        .Rotate(HumanoidPart.UpperArmL, 86f, 0f, -14f).Rotate(HumanoidPart.UpperArmR, 90f, 0f, 10f)
        .Rotate(HumanoidPart.LowerArmL, -12f).Rotate(HumanoidPart.LowerArmR, -8f)
        .Swing(HumanoidPart.Head, new Vector3(4f, 0f, 0f), 1.6f)
        .Swing(HumanoidPart.UpperArmL, new Vector3(5f, 0f, 0f), 1.6f, 0.2f)
        .Swing(HumanoidPart.UpperArmR, new Vector3(5f, 0f, 0f), 1.6f, 0.3f);

    /// <summary>Knees giving way, slumping to a kneel; the rag doll takes over from there.</summary>
    public static readonly PoseSequenceClip Collapse = new PoseSequenceClip("Dead", 1f) { Loop = false }
        .Key(0f, Pose("Hit").Rotate(HumanoidPart.Spine, -12f).Rotate(HumanoidPart.Head, -15f)
            .ArmL(-20f, -20f, -25f).Rotate(HumanoidPart.UpperArmR, -20f, 0f, 20f).Rotate(HumanoidPart.LowerArmR, -25f))
        .Key(0.35f, Pose("Buckle").Offset(new Vector3(0f, -0.22f, 0f))
            .Rotate(HumanoidPart.UpperLegL, -50f).Rotate(HumanoidPart.UpperLegR, -44f).Rotate(HumanoidPart.LowerLegL, 90f).Rotate(HumanoidPart.LowerLegR, 84f)
            .Rotate(HumanoidPart.Spine, 22f).Rotate(HumanoidPart.Head, 30f)
            .ArmL(10f, 0f, -16f).Rotate(HumanoidPart.UpperArmR, 8f, 0f, 16f))
        .Key(0.8f, Pose("Kneel").Offset(new Vector3(0f, -0.45f, -0.05f))
            .Rotate(HumanoidPart.UpperLegL, -20f).Rotate(HumanoidPart.UpperLegR, -16f).Rotate(HumanoidPart.LowerLegL, 110f).Rotate(HumanoidPart.LowerLegR, 106f)
            .Rotate(HumanoidPart.Spine, 42f, 0f, 6f).Rotate(HumanoidPart.Head, 40f, 0f, 10f)
            .ArmL(-20f, 0f, -8f).Rotate(HumanoidPart.UpperArmR, -16f, 0f, 8f));

    /// <summary>Startled: a flinch back, then both hands up and trembling.</summary>
    public static readonly PoseSequenceClip Startled = new PoseSequenceClip("React", 0.45f) { Loop = false }
        .Key(0f, Pose("Flinch").Rotate(HumanoidPart.Spine, -14f).Rotate(HumanoidPart.Head, -12f)
            .ArmL(-40f, 0f, -30f).Rotate(HumanoidPart.UpperArmR, -40f, 0f, 30f)
            .Rotate(HumanoidPart.LowerArmL, -60f).Rotate(HumanoidPart.LowerArmR, -60f))
        .Key(0.3f, HandsUp());

    private static PoseClip HandsUp() => Pose("HandsUp")
        .Offset(new Vector3(0f, -0.03f, -0.02f))
        .Rotate(HumanoidPart.UpperArmL, -140f, 0f, -22f).Rotate(HumanoidPart.UpperArmR, -140f, 0f, 22f)
        .Rotate(HumanoidPart.LowerArmL, -35f).Rotate(HumanoidPart.LowerArmR, -35f)
        .Rotate(HumanoidPart.Spine, -7f).Rotate(HumanoidPart.Head, -6f)
        .Rotate(HumanoidPart.UpperLegL, -6f).Rotate(HumanoidPart.UpperLegR, 4f)
        .Rotate(HumanoidPart.LowerLegL, 10f).Rotate(HumanoidPart.LowerLegR, 8f)
        .Swing(HumanoidPart.UpperArmL, new Vector3(2.5f, 0f, 1.5f), 7f)
        .Swing(HumanoidPart.UpperArmR, new Vector3(2.5f, 0f, 1.5f), 7.3f, 0.3f)
        .Swing(HumanoidPart.Head, new Vector3(0f, 5f, 0f), 1.3f);

    private static PoseClip OpenPalms(string name) => Pose(name)
        .Rotate(HumanoidPart.UpperArmL, -32f, 0f, -26f).Rotate(HumanoidPart.UpperArmR, -32f, 0f, 26f)
        .Rotate(HumanoidPart.LowerArmL, -42f, 20f).Rotate(HumanoidPart.LowerArmR, -42f, -20f)
        .Rotate(HumanoidPart.Spine, -2f).Rotate(HumanoidPart.Head, -3f, 0f, -4f);

    private static PoseClip Lunge(string name) => Pose(name)
        .Offset(new Vector3(0f, -0.06f, 0.04f))
        .Rotate(HumanoidPart.UpperArmR, -82f, 0f, 4f).Rotate(HumanoidPart.LowerArmR, -6f)
        .Rotate(HumanoidPart.Spine, 16f, -18f).Rotate(HumanoidPart.Head, -10f, 14f).ArmL(22f, 0f, -18f)
        .Rotate(HumanoidPart.UpperLegL, -38f).Rotate(HumanoidPart.LowerLegL, 42f)
        .Rotate(HumanoidPart.UpperLegR, 18f).Rotate(HumanoidPart.LowerLegR, 12f);

    private static PoseClip Pose(string name) => new(name);

    private static PoseClip ArmL(this PoseClip pose, float pitch, float forearmYaw, float roll) =>
        pose.Rotate(HumanoidPart.UpperArmL, pitch, 0f, roll).Rotate(HumanoidPart.LowerArmL, -14f, forearmYaw);
}
