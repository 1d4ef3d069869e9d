/*
 * Checks how gamepad input reaches the game: buttons through the virtual key layer, the left stick
 * through the walking axes, and the right stick through the orbit camera. Each test sets the state
 * of the host's simulated input and then steps a frame, since the readings change only as frames
 * run. Empty scenes are enough except for the camera test.
 */
using System.Numerics;
using Homeroom.Engine.Cameras;
using Homeroom.Engine.Input;
using Homeroom.Engine.UI;

namespace Homeroom.Engine.Tests.Core;

public sealed class GamepadTests
{
    /// <summary>
    /// Down is true for the first frame only, held continues after it, and up appears on the frame
    /// after release. The plain keyboard query must stay false, so code that reads real keys does
    /// not see the pad.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.A, KeyCode.Space)]
    [InlineData(GamepadButton.X, KeyCode.E)]
    [InlineData(GamepadButton.B, KeyCode.Q)]
    [InlineData(GamepadButton.Y, KeyCode.C)]
    [InlineData(GamepadButton.RightTrigger, KeyCode.F)]
    public void A_face_button_reports_its_key_code_through_the_virtual_layer_as_pressed_then_held(GamepadButton button, KeyCode code)
    {
        using var host = new HeadlessHost();
        host.Load(static _ => { });
        host.Input.HoldButton(button);
        host.Step();
        Assert.True(VirtualInput.GetKeyDown(code));
        host.Step();
        Assert.False(VirtualInput.GetKeyDown(code));
        Assert.True(VirtualInput.GetKey(code));
        Assert.False(Homeroom.Engine.Input.Input.GetKey(code));
        host.Input.ReleaseButton(button);
        host.Step();
        Assert.True(VirtualInput.GetKeyUp(code));
    }

    /// <summary>
    /// A push of 0.1 lies inside the dead zone and reads 0. The stick is pushed on both axes at
    /// once, and a full push must still give 1 on each.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void The_left_stick_adds_to_the_walking_axes_past_its_dead_zone(float push, float axis)
    {
        using var host = new HeadlessHost();
        host.Load(static _ => { });
        host.Input.PadConnected = true;
        host.Input.LeftStick = new Vector2(push, push);
        host.Step();
        Assert.Equal(axis, Homeroom.Engine.Input.Input.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(axis, Homeroom.Engine.Input.Input.GetAxisRaw("Vertical"), 3);
    }

    [Fact]
    public void A_half_push_reads_as_a_fraction_and_keys_and_stick_together_stay_within_one()
    {
        using var host = new HeadlessHost();
        host.Load(static _ => { });
        host.Input.PadConnected = true;
        host.Input.LeftStick = new Vector2(0.5f, 0f);
        host.Step();
        float half = Homeroom.Engine.Input.Input.GetAxisRaw("Horizontal");
        // The range leaves room for the dead zone to lower a half push below 0.5. Adding the D key
        // would make more than 1 without a limit, so exactly 1 shows that the sum is clamped.
        Assert.InRange(half, 0.3f, 0.5f);
        host.Input.Hold(KeyCode.D);
        host.Step();
        Assert.Equal(1f, Homeroom.Engine.Input.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void The_right_stick_turns_the_orbit_camera_and_the_mouse_turns_it_only_while_the_cursor_is_captured()
    {
        using var host = new HeadlessHost();
        OrbitCamera? orbit = null;
        host.Load(scene =>
        {
            var target = new GameObject(scene, "Target");
            orbit = new GameObject(scene, "Rig").AddComponent<OrbitCamera>();
            orbit.Follow = target.transform;
        });
        // Lets the camera run a few frames before its starting angle is taken.
        host.Step(5);
        float start = orbit!.XAxis.Value;

        host.Input.MoveMouse(new Vector2(200f, 0f));
        host.Step();
        Assert.Equal(start, orbit.XAxis.Value);

        // The same mouse movement is repeated with only the lock changed, so the turn can be put
        // down to the captured cursor.
        Cursor.locked = true;
        host.Input.MoveMouse(new Vector2(200f, 0f));
        host.Step();
        float afterMouse = orbit.XAxis.Value;
        Assert.NotEqual(start, afterMouse);

        host.Input.PadConnected = true;
        host.Input.RightStick = new Vector2(1f, 0f);
        host.Step(10);
        // A full push turns at MaxSpeed, so ten frames add MaxSpeed times ten frame times. This
        // ties the turn to elapsed time, and also shows that the earlier mouse movement is not
        // applied again.
        Assert.Equal(afterMouse + orbit.XAxis.MaxSpeed * 10 * host.FrameTime, orbit.XAxis.Value, 2);
    }
}
