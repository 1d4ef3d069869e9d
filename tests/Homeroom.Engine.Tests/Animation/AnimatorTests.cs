/*
 * Checks how an Animator turns parameters, state conditions, fades and layer weights into part
 * rotations on a bare humanoid rig. Each test builds a controller, wraps it in a RigFixture,
 * changes parameters through the animator and steps the headless host, because poses are read only
 * after frames have run. Frames last 1/60 s, so step counts stand for times: 6 steps are 0.1 s and
 * 12 are 0.2 s, the usual fade. Angles are in degrees away from rest.
 */
using System.Numerics;
using Homeroom.Engine.Animation;

namespace Homeroom.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Tolerance in degrees for poses that should have settled, which absorbs rounding in the
    /// conversion from quaternion to angles.
    /// </summary>
    private const float Eps = 0.05f;

    /// <summary>Idle at rest, "Raise" lifts the right arm 90, "Bow" tips the spine 40; layer 4 holds the right arm at -30.</summary>
    private static AnimatorController PoseController(float fade = 0.2f)
    {
        var c = new AnimatorController("Test");
        c.AddBool("Raise");
        c.AddBool("Bow");
        c.AddFloat("Speed", 0.5f);
        // Order sets priority: Raise is added before Bow and wins when both are true. Idle has no
        // condition and comes last, so it is the fallback; moved to the front it could hide the
        // others.
        var layer = c.AddLayer(0, "Base");
        layer.AddState("Raise", new PoseClip("Raise").Rotate(HumanoidPart.UpperArmR, -90f)).When("Raise").WithFadeIn(fade);
        layer.AddState("Bow", new PoseClip("Bow").Rotate(HumanoidPart.Spine, 40f)).When("Bow").WithFadeIn(fade);
        layer.AddState("Idle", new PoseClip("Idle"));
        // The Hold clip also turns the spine by 25, outside the arm mask, so that a leak through
        // the mask would show up as a spine angle. The starting weight of 0 keeps this layer out
        // of the other tests' poses.
        c.AddLayer(4, "Armed", HumanoidMask.ArmR, weight: 0f)
            .AddState("Hold", new PoseClip("Hold").Rotate(HumanoidPart.UpperArmR, -30f).Rotate(HumanoidPart.Spine, 25f));
        return c;
    }

    /// <summary>
    /// Half weight gives half of -30, which is -15. A weight of 100 must read back as 100 yet pose
    /// the arm as 1 does; without that limit the arm would overshoot far past -30.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -15f)]
    [InlineData(1f, -30f)]
    [InlineData(100f, -30f)]
    public void Layer_weight_blends_its_masked_parts_and_full_from_one(float weight, float expectedArm)
    {
        using var f = new RigFixture(PoseController());
        f.Animator.SetLayerWeight(4, weight);
        f.Host.Step(2);

        Assert.Equal(weight, f.Animator.GetLayerWeight(4));
        Assert.Equal(expectedArm, f.Angles(HumanoidPart.UpperArmR).X, Eps);
        Assert.Equal(0f, f.Angles(HumanoidPart.Spine).X, Eps); // outside the layer's mask
    }

    [Fact]
    public void Parameters_keep_their_values_and_defaults()
    {
        using var f = new RigFixture(PoseController());
        Assert.Equal(0.5f, f.Animator.GetFloat("Speed"));
        Assert.False(f.Animator.GetBool("Raise"));

        f.Animator.SetBool("Raise", true);
        f.Animator.SetFloat("Speed", 2.5f);
        f.Host.Step();

        Assert.True(f.Animator.GetBool("Raise"));
        Assert.Equal(2.5f, f.Animator.GetFloat("Speed"));
        Assert.Equal("Raise", f.Animator.GetCurrentStateName(0));
        Assert.Equal(1f, f.Animator.GetLayerWeight(0));
    }

    [Fact]
    public void Cross_fade_moves_smoothly_and_reaches_the_target_pose()
    {
        using var f = new RigFixture(PoseController(fade: 0.2f));
        f.Host.Step();
        f.Animator.SetBool("Raise", true);

        // The wide range only asks for a pose clearly between 0 and -90, so the test does not
        // depend on the exact shape of the fade curve.
        f.Host.Step(6); // 0.1 s: half way
        float mid = f.Angles(HumanoidPart.UpperArmR).X;
        Assert.InRange(mid, -80f, -10f);

        f.Host.Step(9); // 0.25 s in all
        Assert.Equal(-90f, f.Angles(HumanoidPart.UpperArmR).X, Eps);
    }

    [Fact]
    public void A_fade_interrupted_by_another_state_carries_on_without_a_jump()
    {
        using var f = new RigFixture(PoseController(fade: 0.2f));
        f.Host.Step();
        f.Animator.SetBool("Bow", true);
        f.Host.Step(6);
        float armBefore = f.Angles(HumanoidPart.UpperArmR).X;
        float spineBefore = f.Angles(HumanoidPart.Spine).X;

        // The change comes halfway through Bow's fade, so the new fade has to start from the
        // blended pose on screen. Starting from the full Bow pose would throw the spine towards 40
        // in one frame, well beyond the 2 degrees allowed.
        f.Animator.SetBool("Raise", true); // outranks Bow mid-fade
        f.Host.Step();
        Assert.Equal(spineBefore, f.Angles(HumanoidPart.Spine).X, 2f);
        Assert.Equal(armBefore, f.Angles(HumanoidPart.UpperArmR).X, 2f);

        f.Host.Step(15);
        Assert.Equal(-90f, f.Angles(HumanoidPart.UpperArmR).X, Eps);
        Assert.Equal(0f, f.Angles(HumanoidPart.Spine).X, Eps);
    }

    [Fact]
    public void An_overlay_layer_fades_in_from_its_empty_state_and_back_out()
    {
        var c = new AnimatorController("Overlay");
        c.AddBool("Hold");
        c.AddLayer(0, "Base").AddState("Lean", new PoseClip("Lean").Rotate(HumanoidPart.Spine, 10f).Rotate(HumanoidPart.UpperArmL, 20f));
        var overlay = c.AddLayer(1, "Arms", HumanoidMask.Arms);
        overlay.AddState("Hold", new PoseClip("Hold").Rotate(HumanoidPart.UpperArmL, -60f)).When("Hold").WithFadeIn(0.2f);
        // A state with a null clip adds no pose of its own, so fading to it uncovers the layer
        // below.
        overlay.AddState("Free", null).WithFadeIn(0.2f);
        using var f = new RigFixture(c);
        f.Host.Step(2);
        Assert.Equal(20f, f.Angles(HumanoidPart.UpperArmL).X, Eps); // the empty state shows the base

        f.Animator.SetBool("Hold", true);
        f.Host.Step(6);
        // Strictly between the base's 20 and the overlay's -60, which proves that a fade is under
        // way and not a switch. The same range serves the way back.
        Assert.InRange(f.Angles(HumanoidPart.UpperArmL).X, -50f, 10f);
        f.Host.Step(12);
        Assert.Equal(-60f, f.Angles(HumanoidPart.UpperArmL).X, Eps);
        Assert.Equal(10f, f.Angles(HumanoidPart.Spine).X, Eps);

        f.Animator.SetBool("Hold", false);
        f.Host.Step(6);
        Assert.InRange(f.Angles(HumanoidPart.UpperArmL).X, -50f, 10f);
        f.Host.Step(12);
        Assert.Equal(20f, f.Angles(HumanoidPart.UpperArmL).X, Eps);
    }

    [Fact]
    public void A_switched_off_animator_leaves_the_parts_alone_until_switched_on()
    {
        using var f = new RigFixture(PoseController());
        f.Animator.SetBool("Bow", true);
        f.Host.Step(20);

        // The 20 steps before this complete the Bow fade, so the rig starts from a full pose. Bow
        // is then cleared while the animator is off, which makes Idle the state to show when it
        // comes back.
        f.Animator.enabled = false;
        var spine = f.Rig[HumanoidPart.Spine]!;
        var hips = f.Rig.hips!;
        spine.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f); // as physics would
        hips.localPosition = new Vector3(3f, 0.1f, 2f);
        f.Animator.SetBool("Bow", false);
        f.Host.Step(20);

        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f), spine.localRotation);
        Assert.Equal(new Vector3(3f, 0.1f, 2f), hips.localPosition);

        f.Animator.enabled = true;
        f.Host.Step();
        Assert.Equal(0f, f.Angles(HumanoidPart.Spine).X, Eps); // straight to the current state, no fade from the limp pose
        Assert.Equal(f.Rig.GetRestPosition(HumanoidPart.Hips), hips.localPosition);
    }

    [Fact]
    public void Unknown_parameters_and_layers_warn_once_per_name_and_read_as_zero()
    {
        using var log = LogCapture.Start();
        using var f = new RigFixture(PoseController());
        // Layers 0 and 4 exist, so layer 2 is unknown. The four Jump calls, setters and getters
        // alike, must share one warning; with one for Fly and one for layer 2 the log holds
        // exactly three lines.
        f.Animator.SetBool("Jump", true);
        f.Animator.SetBool("Jump", true);
        Assert.False(f.Animator.GetBool("Jump"));
        Assert.Equal(0f, f.Animator.GetFloat("Jump"));
        f.Animator.SetFloat("Fly", 1f);
        f.Animator.SetLayerWeight(2, 1f);
        f.Animator.SetLayerWeight(2, 1f);
        Assert.Equal(0f, f.Animator.GetLayerWeight(2));
        f.Host.Step(3);

        Assert.Single(log.Lines, l => l.Contains("'Jump'"));
        Assert.Single(log.Lines, l => l.Contains("'Fly'"));
        Assert.Single(log.Lines, l => l.Contains("layer 2"));
        Assert.Equal(3, log.Lines.Count);
    }
}
