using System.Numerics;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Characters;

namespace Homeroom.Game.Content.People;

/// <summary>
/// Gives every part of a humanoid rig a rigid body, a collider and a joint to its parent part. The
/// parts are built asleep (colliders off, no gravity), so they follow the animation until a kill
/// switches the animator off and the colliders and gravity on. Wide limits and some spin damping let the limbs
/// flop as they fall and then lie still, not rock on. Colliders match the model's scale (teachers are taller).
/// </summary>
public static class RagdollBuilder
{
    private readonly record struct PartShape(float Mass, float Swing, float TwistMin, float TwistMax);

    /// <summary>Fraction of a part's fall speed lost per second: air and cloth, enough to damp bouncing.</summary>
    private const float Drag = 0.4f;

    /// <summary>Fraction of a part's spin lost per second, so a limb swings down once or twice and stops.</summary>
    private const float AngularDrag = 2.5f;

    public static void Build(HumanoidRig rig, int layer)
    {
        for (int i = 0; i < HumanoidRig.PartCount; i++)
        {
            var part = (HumanoidPart)i;
            var t = rig[part];
            if (t == null)
            {
                continue;
            }
            var go = t.gameObject;
            go.layer = layer;
            var shape = Shape(part);
            AddCollider(go, part, ScaleOf(t, rig.transform));
            var body = go.AddComponent<Rigidbody>();
            body.mass = shape.Mass;
            body.useGravity = false;
            body.drag = Drag;
            body.angularDrag = AngularDrag;
            if (HumanoidRig.ParentOf(part) is { } parentPart && rig[parentPart]?.gameObject.GetComponent<Rigidbody>() is { } parent)
            {
                var joint = go.AddComponent<RagdollJoint>();
                joint.connectedBody = parent;
                joint.anchor = Vector3.Zero;
                joint.swingLimit = shape.Swing;
                joint.twistMin = shape.TwistMin;
                joint.twistMax = shape.TwistMax;
            }
        }
    }

    private static PartShape Shape(HumanoidPart part) => part switch
    {
        HumanoidPart.Hips => new(7f, 0f, 0f, 0f),
        HumanoidPart.Spine => new(9f, 30f, -20f, 20f),
        HumanoidPart.Head => new(3f, 45f, -50f, 50f),
        HumanoidPart.UpperArmL or HumanoidPart.UpperArmR => new(1.6f, 100f, -50f, 50f),
        HumanoidPart.LowerArmL or HumanoidPart.LowerArmR => new(1.1f, 80f, -15f, 15f),
        HumanoidPart.UpperLegL or HumanoidPart.UpperLegR => new(4.5f, 70f, -25f, 25f),
        _ => new(3f, 75f, -5f, 5f),
    };

    /// <summary>The part's scale in the rig's parent space: the product of the local scales from the part up to the model.</summary>
    private static float ScaleOf(Transform part, Transform model)
    {
        float scale = 1f;
        for (var t = part; t != null; t = t.parent)
        {
            scale *= t.localScale.X;
            if (t == model)
            {
                break;
            }
        }
        return scale;
    }

    private static void AddCollider(GameObject go, HumanoidPart part, float scale)
    {
        Collider collider;
        switch (part)
        {
            case HumanoidPart.Hips:
                collider = AddBox(go, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.16f, 0.2f), scale);
                break;
            case HumanoidPart.Spine:
                collider = AddBox(go, new Vector3(0f, 0.2f, 0f), new Vector3(0.32f, 0.34f, 0.2f), scale);
                break;
            case HumanoidPart.Head:
                var head = go.AddComponent<SphereCollider>();
                head.center = new Vector3(0f, BodyShape.HeadCenter, 0f) * scale;
                head.radius = 0.14f * scale;
                collider = head;
                break;
            default:
                var (length, radius) = part switch
                {
                    HumanoidPart.UpperArmL or HumanoidPart.UpperArmR => (BodyShape.UpperArm, 0.05f),
                    HumanoidPart.LowerArmL or HumanoidPart.LowerArmR => (BodyShape.LowerArm + 0.06f, 0.045f),
                    HumanoidPart.UpperLegL or HumanoidPart.UpperLegR => (BodyShape.UpperLeg, 0.075f),
                    _ => (BodyShape.LowerLeg + BodyShape.Sole, 0.06f),
                };
                var limb = go.AddComponent<CapsuleCollider>();
                limb.center = new Vector3(0f, -length / 2f, 0f) * scale;
                limb.radius = radius * scale;
                limb.height = length * scale;
                collider = limb;
                break;
        }
        collider.enabled = false;
    }

    private static BoxCollider AddBox(GameObject go, Vector3 center, Vector3 size, float scale)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = center * scale;
        box.size = size * scale;
        return box;
    }
}
