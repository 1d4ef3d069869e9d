/*
 * Builds the rig that the animation tests share and steps it at 60 frames per second. The scene
 * callback fills Rig and Animator, and tests use both straight after construction, so Load has to
 * run the callback before it returns. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Tests.Animation;

/// <summary>A bare humanoid (one empty object per part) with an animator, loaded into a headless host.</summary>
internal sealed class RigFixture : IDisposable
{
    public RigFixture(AnimatorController controller)
    {
        Host = new HeadlessHost(frameTime: 1f / 60f);
        Host.Load(scene =>
        {
            var model = new GameObject(scene, "Model");
            Rig = model.AddComponent<HumanoidRig>();
            var parts = new Transform[HumanoidRig.PartCount];
            // Parents are looked up in the array being filled, so each part's parent must have a
            // lower index. The part at index 0 sits 0.9 up; the others hang 0.3 below their
            // parents.
            for (int i = 0; i < parts.Length; i++)
            {
                var part = (HumanoidPart)i;
                var parent = HumanoidRig.ParentOf(part) is { } p ? parts[(int)p] : model.transform;
                parts[i] = new GameObject(scene, part.ToString(), parent).transform;
                parts[i].localPosition = new Vector3(0f, i == 0 ? 0.9f : -0.3f, 0f);
                Rig.SetPart(part, parts[i]);
            }
            Animator = model.AddComponent<Animator>();
            Animator.controller = controller;
        });
    }

    public HeadlessHost Host { get; }

    public HumanoidRig Rig { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    /// <summary>The part's rotation away from rest, as the pose's pitch/yaw/roll in degrees.</summary>
    public Vector3 Angles(HumanoidPart part)
    {
        var e = Mathf.ToEuler(Rig[part]!.localRotation);
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Maps angles above 180 to negatives, so 330 becomes -30 and compares directly with the clip's
    /// value; 180 itself stays.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
