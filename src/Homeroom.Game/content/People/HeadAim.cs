using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Game.Content.People;

/// <summary>While active, turns the character's head toward the player's face, after the animation has posed it.</summary>
public sealed class HeadAim : Behaviour
{
    private const float MaxYaw = 70f;
    private const float MaxPitch = 30f;

    public HumanoidRig? rig;
    public Transform? target;

    private float _weight;

    public override void OnEnable() => _weight = 0f;

    public override void LateUpdate()
    {
        var head = rig?[HumanoidPart.Head];
        if (head == null || target == null || head.parent == null)
        {
            return;
        }
        // Ease in so the head does not snap round when the player comes near.
        _weight = MathF.Min(1f, _weight + Time.deltaTime * 4f);
        var eye = head.position + new Vector3(0, 0.15f, 0);
        var toTarget = target.position + new Vector3(0, 1.45f, 0) - eye;
        var local = Vector3.Transform(toTarget, Quaternion.Inverse(head.parent.rotation));
        if (local.LengthSquared() < 1e-6f)
        {
            return;
        }
        float yaw = Math.Clamp(Mathf.DeltaAngle(0f, Mathf.Yaw(local)), -MaxYaw, MaxYaw);
        float pitch = Math.Clamp(-MathF.Asin(Math.Clamp(local.Y / local.Length(), -1f, 1f)) * Mathf.Rad2Deg, -MaxPitch, MaxPitch);
        var aim = Mathf.FromEuler(pitch, yaw, 0f);
        head.localRotation = Quaternion.Slerp(head.localRotation, aim, _weight);
    }
}
