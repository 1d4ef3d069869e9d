/*
 * Checks walking, running, crouching and turning of the player, driven by the keyboard or, with
 * mobile set, by the on-screen stick. Each test builds its own PlayerFixture, sets the input,
 * steps a few frames so the controller can react, then reads the animation flags, the controller's
 * fields and the position. Held keys and stick values persist between steps, and several tests
 * rely on that.
 */
using System.Numerics;
using Homeroom.Engine.Cameras;

namespace Homeroom.Game.Tests.Core;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// The threshold depends on direction: 0.75 forward or right still walks, while the same tilt
    /// back or left runs.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, false)]
    [InlineData(0f, 0.75f, false)]
    [InlineData(0f, 0.9f, true)]
    [InlineData(0f, -0.75f, true)]
    [InlineData(0.75f, 0f, false)]
    [InlineData(0.85f, 0f, true)]
    [InlineData(-0.75f, 0f, true)]
    public void Stick_tilt_runs_past_point_eight_forward_and_right_or_point_seven_back_and_left(float h, float v, bool runs)
    {
        using var f = new PlayerFixture(mobile: true);
        f.Stick!.SetValue(h, v);
        f.Host.Step(2);

        Assert.True(f.Move);
        Assert.Equal(runs, f.Run);
        Assert.Equal(runs ? 6f : 1f, f.Controller.speed);
        // Checks real movement as well as the speed field, to one decimal place: 6 when running
        // and 1 when walking.
        Assert.Equal(runs ? 6f : 1f, f.Travel(60), 1);
    }

    [Fact]
    public void Easing_the_stick_back_keeps_running_until_it_returns_to_centre()
    {
        using var f = new PlayerFixture(mobile: true);
        f.Stick!.SetValue(0f, 0.9f);
        f.Host.Step(5);
        // A tilt of 0.5 is too small to start a run, as the theory above shows, but it does not
        // end one already going.
        f.Stick.SetValue(0f, 0.5f);
        f.Host.Step(5);
        Assert.True(f.Run);
        Assert.Equal(6f, f.Controller.speed);

        // Even a tilt as slight as 0.005 keeps the run going; only a stick at exactly zero ends
        // it.
        f.Stick.SetValue(0f, 0.005f);
        f.Host.Step(2);
        Assert.True(f.Run);

        f.Stick.SetValue(0f, 0f);
        f.Host.Step(2);
        Assert.False(f.Move);
        Assert.False(f.Run);
        Assert.False(f.Controller.isWalking);
        Assert.Equal(1f, f.Controller.speed);
        Assert.Equal(0f, f.Travel(30), 3);
    }

    [Fact]
    public void Crouching_stops_running_and_tilt_cannot_run_while_crouched()
    {
        using var f = new PlayerFixture(mobile: true);
        f.Stick!.SetValue(0f, 1f);
        f.Host.Step(5);
        Assert.True(f.Run);

        // The stick stays at full tilt throughout, so crouching has to override the run. The
        // second tap of C then brings the run back without the stick moving.
        f.Host.Input.Tap(KeyCode.C);
        f.Host.Step(3);
        Assert.True(f.Crouch);
        Assert.True(f.Controller.isCrouch);
        Assert.False(f.Run);
        Assert.Equal(1f, f.Controller.speed);
        Assert.Equal(1f, f.Travel(60), 1);

        f.Host.Input.Tap(KeyCode.C);
        f.Host.Step(3);
        Assert.False(f.Crouch);
        Assert.True(f.Run);
    }

    public static TheoryData<string> BusyFlags => ["carry", "kill", "talk"];

    [Theory]
    [MemberData(nameof(BusyFlags))]
    public void C_is_refused_while_carrying_killing_or_talking(string busy)
    {
        using var f = new PlayerFixture();
        switch (busy)
        {
            case "carry": GameManager.isCarry = true; break;
            case "kill": GameManager.isKill = true; break;
            // The default branch stands for "talk", so a new name in BusyFlags needs its own case
            // here.
            default: GameManager.isTalk = true; break;
        }
        f.Host.Input.Tap(KeyCode.C);
        f.Host.Step(3);
        Assert.False(f.Controller.isCrouch);
        Assert.False(f.Crouch);
    }

    [Fact]
    public void Carrying_forces_the_crouch_off()
    {
        using var f = new PlayerFixture();
        f.Host.Input.Tap(KeyCode.C);
        f.Host.Step(2);
        Assert.True(f.Controller.isCrouch);

        // The flag is set with no key press, so the controller must notice it by itself on a later
        // frame and stand the player up.
        GameManager.isCarry = true;
        f.Host.Step(2);
        Assert.False(f.Controller.isCrouch);
        Assert.False(f.Crouch);
    }

    [Fact]
    public void Keyboard_shift_held_before_a_direction_runs_at_once_and_release_walks()
    {
        using var f = new PlayerFixture();
        f.Host.Input.Hold(KeyCode.LeftShift);
        // Shift alone must neither move the player nor count as running; the run begins on the
        // first frame that also has a direction.
        f.Host.Step(5);
        Assert.False(f.Run);
        Assert.False(f.Move);

        f.Host.Input.Hold(KeyCode.W);
        f.Host.Step(1);
        Assert.True(f.Run);
        Assert.Equal(6f, f.Travel(60), 1);

        f.Host.Input.Release(KeyCode.LeftShift);
        f.Host.Step(1);
        Assert.False(f.Run);
        Assert.True(f.Move);
        Assert.Equal(1f, f.Travel(60), 1);
    }

    [Fact]
    public void Forward_means_away_from_the_camera_and_the_body_turns_there_smoothly()
    {
        using var f = new PlayerFixture();
        var rig = f.Host.Scene.FindWithTag(Tags.FreeLook)!.GetComponent<OrbitCamera>()!;
        // At yaw 90 the camera looks along +X, so W should move the player along X with almost no
        // change in Z.
        rig.XAxis.Value = 90f;
        f.Host.Step(2);
        Assert.Equal(90f, f.Camera.transform.eulerAngles.Y, 1);

        var start = f.Position;
        f.Host.Input.Hold(KeyCode.W);
        f.Host.Step(1);
        var step = f.Position - start;
        Assert.True(step.X > 0f && MathF.Abs(step.Z) < 1e-4f, $"moved {step}");
        float yawAfterOneFrame = f.Player.transform.eulerAngles.Y;
        // The movement is at once in the new direction, but the body has turned only part of the
        // way to 90 after one frame. Thirty frames later it matches to the nearest degree.
        Assert.InRange(yawAfterOneFrame, 0.5f, 60f);

        f.Host.Step(30);
        Assert.Equal(90f, f.Player.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void Switched_off_it_neither_steers_nor_falls()
    {
        using var f = new PlayerFixture();
        f.Player.transform.position = new Vector3(0, 3, 0);
        // The player hangs 3 above the floor with W held, so any gravity or steering would alter
        // the exact position compared below.
        f.Controller.enabled = false;
        f.Host.Input.Hold(KeyCode.W);
        f.Host.Step(30);
        Assert.Equal(new Vector3(0, 3, 0), f.Position);

        f.Controller.enabled = true;
        // W is still held from before, so once switched on the controller both drops the player to
        // the floor and walks it forward along Z.
        f.Host.Step(90);
        Assert.InRange(f.Position.Y, -0.05f, 0.1f);
        Assert.True(f.Position.Z > 0.5f);
    }
}
