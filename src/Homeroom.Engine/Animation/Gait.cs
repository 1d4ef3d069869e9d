using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Animation;

/// <summary>
/// The shape of a walking or running cycle, in degrees and units. One cycle is two steps: the left
/// foot lands at phase 0.25, the right at 0.75; the arms swing against the legs.
/// </summary>
public readonly record struct Gait
{
    /// <summary>Thigh swing either side of its bias.</summary>
    public float Stride { get; init; }

    /// <summary>Extra knee bend at the middle of a leg's swing.</summary>
    public float Knee { get; init; }

    /// <summary>Knee bend held through the cycle.</summary>
    public float KneeBase { get; init; }

    /// <summary>Thigh pitch held through the cycle (negative is forwards, for crouching).</summary>
    public float ThighBias { get; init; }

    public float ArmSwing { get; init; }

    /// <summary>Elbow bend held through the cycle, and the extra bend of an arm swinging forwards.</summary>
    public float Elbow { get; init; }

    public float ElbowSwing { get; init; }

    /// <summary>Arms held this far out from the body.</summary>
    public float ArmSpread { get; init; }

    /// <summary>Forward lean of the spine; the head keeps part of it level.</summary>
    public float Lean { get; init; }

    /// <summary>Hips rise and fall twice a cycle, highest over the standing foot and lowest as a foot lands (keeps the feet on the ground).</summary>
    public float Bob { get; init; }

    /// <summary>Hips height held through the cycle.</summary>
    public float Drop { get; init; }

    /// <summary>Hips turn towards the leading leg; shoulders turn against them.</summary>
    public float Twist { get; init; }

    /// <summary>Side-to-side roll of the hips over the standing leg.</summary>
    public float Sway { get; init; }

    /// <summary>Step length relative to an ordinary walker's at the same speed.</summary>
    public float StepScale { get; init; }

    public static Gait Walk { get; } = new()
    {
        Stride = 24f,
        Knee = 48f,
        KneeBase = 4f,
        ArmSwing = 18f,
        Elbow = 14f,
        ElbowSwing = 12f,
        ArmSpread = 6f,
        Lean = 3f,
        Bob = 0.022f,
        Drop = -0.022f,
        Twist = 5f,
        Sway = 2.5f,
        StepScale = 1f,
    };

    public static Gait Run { get; } = new()
    {
        Stride = 36f,
        Knee = 90f,
        KneeBase = 15f,
        ArmSwing = 36f,
        Elbow = 80f,
        ElbowSwing = 16f,
        ArmSpread = 9f,
        Lean = 11f,
        Bob = 0.025f,
        Drop = -0.045f,
        Twist = 8f,
        Sway = 1f,
        StepScale = 1f,
    };

    public static Gait CrouchWalk { get; } = new()
    {
        Stride = 18f,
        Knee = 35f,
        KneeBase = 95f,
        ThighBias = -58f,
        ArmSwing = 10f,
        Elbow = 45f,
        ElbowSwing = 10f,
        ArmSpread = 10f,
        Lean = 28f,
        Bob = 0.012f,
        Drop = -0.27f,
        Twist = 4f,
        Sway = 1.5f,
        StepScale = 0.7f,
    };

    /// <summary>Footfalls per second at a ground speed: steps lengthen as the speed rises.</summary>
    public float StepsPerSecond(float speed)
    {
        if (speed <= 0f)
        {
            return 0f;
        }
        float stepLength = Mathf.Clamp(0.42f + 0.22f * speed, 0.35f, 1.9f) * MathF.Max(0.1f, StepScale);
        return speed / stepLength;
    }

    public static Gait Lerp(Gait a, Gait b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Gait
        {
            Stride = Mix(a.Stride, b.Stride),
            Knee = Mix(a.Knee, b.Knee),
            KneeBase = Mix(a.KneeBase, b.KneeBase),
            ThighBias = Mix(a.ThighBias, b.ThighBias),
            ArmSwing = Mix(a.ArmSwing, b.ArmSwing),
            Elbow = Mix(a.Elbow, b.Elbow),
            ElbowSwing = Mix(a.ElbowSwing, b.ElbowSwing),
            ArmSpread = Mix(a.ArmSpread, b.ArmSpread),
            Lean = Mix(a.Lean, b.Lean),
            Bob = Mix(a.Bob, b.Bob),
            Drop = Mix(a.Drop, b.Drop),
            Twist = Mix(a.Twist, b.Twist),
            Sway = Mix(a.Sway, b.Sway),
            StepScale = Mix(a.StepScale, b.StepScale),
        };

        float Mix(float x, float y) => x + (y - x) * t;
    }

    /// <summary>Writes the pose at a phase of the cycle; strideScale shrinks or stretches the swings (small shuffling steps at low speed).</summary>
    public void Sample(float phase, float strideScale, HumanoidPose pose)
    {
        float theta = 2f * MathF.PI * phase;
        float s = MathF.Sin(theta);
        float c = MathF.Cos(theta);
        float stride = Stride * strideScale;

        // Legs: the left thigh is furthest forward at phase 0.25, its knee most bent mid-swing (phase 0).
        float swingL = 0.5f + 0.5f * c;
        float swingR = 0.5f - 0.5f * c;
        pose.Rotate(HumanoidPart.UpperLegL, ThighBias - stride * s);
        pose.Rotate(HumanoidPart.UpperLegR, ThighBias + stride * s);
        pose.Rotate(HumanoidPart.LowerLegL, KneeBase + Knee * strideScale * swingL * swingL);
        pose.Rotate(HumanoidPart.LowerLegR, KneeBase + Knee * strideScale * swingR * swingR);

        // Arms against the legs: the right arm leads with the left leg; a forward arm bends more.
        float arm = ArmSwing * strideScale * s;
        pose.Rotate(HumanoidPart.UpperArmL, arm, 0f, -ArmSpread);
        pose.Rotate(HumanoidPart.UpperArmR, -arm, 0f, ArmSpread);
        pose.Rotate(HumanoidPart.LowerArmL, -(Elbow + ElbowSwing * (0.5f - 0.5f * s)));
        pose.Rotate(HumanoidPart.LowerArmR, -(Elbow + ElbowSwing * (0.5f + 0.5f * s)));

        // Body: hips turn with the leading leg, shoulders against them, the head stays on the path.
        float c2 = MathF.Cos(2f * theta);
        float twist = Twist * strideScale * s;
        pose.Rotate(HumanoidPart.Hips, 0f, twist, Sway * strideScale * c);
        pose.Rotate(HumanoidPart.Spine, Lean + 0.15f * Lean * c2, -2f * twist, -Sway * strideScale * c);
        pose.Rotate(HumanoidPart.Head, -0.6f * Lean, twist);
        pose.HipsOffset += new Vector3(0f, Drop + Bob * strideScale * c2, 0f);
    }
}
