using System.Numerics;
using Homeroom.Engine;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Physics;

namespace Homeroom.Game.Content;

/// <summary>
/// Gives every part of a humanoid rig a rigid body, a collider and a joint to its parent part. The
/// parts are built asleep (colliders off, no gravity), so they follow the animation until a kill
/// switches the animator off and the colliders and gravity on.
/// </summary>
public static class RagdollBuilder
{
    private readonly record struct PartShape(float Mass, float Swing, float TwistMin, float TwistMax);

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
            AddCollider(go, part);
            var body = go.AddComponent<Rigidbody>();
            body.mass = shape.Mass;
            body.useGravity = false;
            body.drag = 0.05f;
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
        HumanoidPart.Spine => new(9f, 25f, -15f, 15f),
        HumanoidPart.Head => new(3f, 35f, -40f, 40f),
        HumanoidPart.UpperArmL or HumanoidPart.UpperArmR => new(1.6f, 75f, -40f, 40f),
        HumanoidPart.LowerArmL or HumanoidPart.LowerArmR => new(1.1f, 60f, -10f, 10f),
        HumanoidPart.UpperLegL or HumanoidPart.UpperLegR => new(4.5f, 55f, -20f, 20f),
        _ => new(3f, 60f, -5f, 5f),
    };

    private static void AddCollider(GameObject go, HumanoidPart part)
    {
        Collider collider;
        switch (part)
        {
            case HumanoidPart.Hips:
                var hips = go.AddComponent<BoxCollider>();
                hips.center = new Vector3(0f, 0.02f, 0f);
                hips.size = new Vector3(0.3f, 0.16f, 0.2f);
                collider = hips;
                break;
            case HumanoidPart.Spine:
                var chest = go.AddComponent<BoxCollider>();
                chest.center = new Vector3(0f, 0.2f, 0f);
                chest.size = new Vector3(0.32f, 0.34f, 0.2f);
                collider = chest;
                break;
            case HumanoidPart.Head:
                var head = go.AddComponent<SphereCollider>();
                head.center = new Vector3(0f, BodyShape.HeadCenter, 0f);
                head.radius = 0.14f;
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
                limb.center = new Vector3(0f, -length / 2f, 0f);
                limb.radius = radius;
                limb.height = length;
                collider = limb;
                break;
        }
        collider.enabled = false;
    }
}
