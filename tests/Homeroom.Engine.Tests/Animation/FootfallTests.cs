/*
 * Checks that walking and running clips raise a "Walk" event once for each footfall, with the feet
 * alternating, and that standing still raises none. The controller has a run state at a fixed
 * speed and a locomotion state driven by the Move parameter. The expected count comes from the
 * gait's own steps per second over ten simulated seconds.
 */
using Homeroom.Engine.Animation;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Tests.Animation;

public class FootfallTests
{
    private static AnimatorController GaitController()
    {
        var c = new AnimatorController("Gaits");
        c.AddFloat("Move");
        c.AddBool("Run");
        var layer = c.AddLayer(0, "Base");
        layer.AddState("Run", new GaitClip("Run", Gait.Run, 6f, "Walk")).When("Run");
        layer.AddState("Locomotion", new LocomotionClip("Locomotion", "Move", new PoseClip("Idle"), Gait.Walk, 1.2f, Gait.Run, 2.5f, "Walk"));
        return c;
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    public void Walk_fires_once_per_footfall_on_the_landing_foot(float speed, bool fixedRun)
    {
        using var f = new RigFixture(GaitController());
        // The fixed run gets Move 0, so its footfalls can only come from the Run state's own speed
        // of 6.
        f.Animator.SetFloat("Move", fixedRun ? 0f : speed);
        f.Animator.SetBool("Run", fixedRun);
        var landing = new List<bool>();
        f.Animator.AnimationEvent += name =>
        {
            Assert.Equal("Walk", name);
            // The landing foot is the one out in front (negative pitch).
            landing.Add(f.Angles(HumanoidPart.UpperLegL).X < f.Angles(HumanoidPart.UpperLegR).X);
        };
        f.Host.StepSeconds(10f);

        float expected = Gait.Run.StepsPerSecond(speed) * 10f;
        if (!fixedRun)
        {
            expected = Gait.Lerp(Gait.Walk, Gait.Run, Blend(speed)).StepsPerSecond(speed) * 10f;
        }
        // The margin of 1.5 steps covers the partial steps at the start and end of the ten
        // seconds.
        Assert.InRange(landing.Count, expected - 1.5f, expected + 1.5f);
        for (int i = 1; i < landing.Count; i++)
        {
            Assert.NotEqual(landing[i - 1], landing[i]); // left, right, left, ...
        }
    }

    [Fact]
    public void Standing_still_fires_no_footfalls()
    {
        using var f = new RigFixture(GaitController());
        int steps = 0;
        f.Animator.AnimationEvent += _ => steps++;
        f.Host.StepSeconds(3f);
        Assert.Equal(0, steps);
    }

    /// <summary>
    /// Repeats the smoothstep blend between walk and run; 1.2 and 2.5 must match the speeds given
    /// to the LocomotionClip above. Speed 1 gives 0, speed 3 gives 1, and speed 1.5 gives t = 0.231
    /// and a blend of about 0.135.
    /// </summary>
    private static float Blend(float speed)
    {
        float t = Mathf.Clamp01((speed - 1.2f) / (2.5f - 1.2f));
        return t * t * (3f - 2f * t);
    }
}
