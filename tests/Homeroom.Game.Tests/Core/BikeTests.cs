/*
 * Covers parking, mounting, riding and leaving a bike, driven by keys or the phone stick through
 * PlayerFixture. The constructor places the bike and steps 60 frames, so each test begins with it
 * at rest. Most tests then call GetOn, which uses StandAt to bring the player within reach before
 * holding E. The outcome is read from the bike, the shared GameManager.isRide flag and the
 * player's controller, which is off while riding.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Game.Content.Bike;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Tests.Core;

/// <summary>A bike beside the player on the flat test floor.</summary>
public sealed class BikeTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly Bike _bike;

    public BikeTests()
    {
        _bike = BikeFactory.Create(_f.Host.Scene, "Bike", new Vector3(4f, 0.3f, 0f), 0f);
        _f.Host.Step(60);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Distances are measured from this inner object, not from the bike's root transform.
    /// </summary>
    private Vector3 Body => _bike._bike!.transform.position;

    /// <summary>Puts the player at a straight-line distance from the bike's body, level with the floor.</summary>
    private void StandAt(float distance)
    {
        var body = Body;
        float dy = body.Y - 0.05f;
        // Takes the height difference out of the straight-line distance by Pythagoras: for a
        // distance of 0.9 and a dy of 0.54, flat is 0.72. Max keeps the root real when the
        // distance is less than dy; the player then stands level with the body in X and Z.
        float flat = MathF.Sqrt(MathF.Max(0f, distance * distance - dy * dy));
        _f.Player.transform.position = new Vector3(body.X - flat, 0.05f, body.Z);
        _f.Host.Step();
    }

    private void GetOn()
    {
        // 0.9 is within reach, while 1.1 is not, as the theory on E below shows.
        StandAt(0.9f);
        _f.Host.Input.Hold(KeyCode.E);
        _f.Host.Step();
        // E is let go and a frame is stepped, so no held key carries over into the ride.
        _f.Host.Input.Release(KeyCode.E);
        _f.Host.Step();
    }

    [Fact]
    public void A_parked_bike_settles_on_the_ground()
    {
        var mover = _bike.controller!;
        Assert.True(mover.isGrounded);
        Assert.InRange(_bike.transform.position.Y, -0.02f, 0.06f);
    }

    [Theory]
    [InlineData(0.9f, false, true)]
    [InlineData(1.1f, false, false)]
    [InlineData(0.9f, true, false)] // carrying a body
    public void E_held_gets_on_only_within_reach_and_not_while_carrying(float distance, bool carrying, bool mounts)
    {
        _f.Animator.SetBool(AnimParams.Carry, carrying);
        StandAt(distance);
        _f.Host.Input.Hold(KeyCode.E);
        _f.Host.Step(2);
        Assert.Equal(mounts, _bike.isPlay);
        Assert.Equal(mounts, GameManager.isRide);
        Assert.Equal(!mounts, _f.Controller.enabled);
    }

    [Fact]
    public void Five_seconds_of_steering_speed_it_from_10_to_15_letting_go_resets_it_and_Q_gets_off_at_the_exit()
    {
        GetOn();
        var start = _bike.transform.position;
        _f.Host.Input.Hold(KeyCode.W);
        _f.Host.StepSeconds(5f);
        Assert.InRange(_bike.speed, 14.9f, 15.1f);
        // Five seconds at even the starting speed of 10 would cover 50, so 30 is a loose lower
        // bound.
        Assert.True(Vector3.Distance(start, _bike.transform.position) > 30f);
        // Pinned to the seat before this frame's move: at most one frame behind.
        Assert.True(Vector3.Distance(_f.Position, _bike._position!.position) < 15f * _f.Host.FrameTime + 0.01f);
        _f.Host.Input.Release(KeyCode.W);
        _f.Host.Step();
        // One frame without steering is enough to drop the speed to its starting value.
        Assert.Equal(10f, _bike.speed);

        _f.Host.Input.Hold(KeyCode.Q);
        _f.Host.Step();
        Assert.False(_bike.isPlay);
        Assert.False(GameManager.isRide);
        Assert.True(_f.Controller.enabled);
        Assert.True(Vector3.Distance(_f.Position, _bike._positionExit!.position) < 0.2f);
    }

    [Fact]
    public void The_phone_stick_steers_the_bike()
    {
        Application.isMobilePlatform = true;
        GetOn();
        var start = _bike.transform.position;
        // Full forward tilt for one second at about 10 a second should cover roughly 10, so 8
        // leaves some margin.
        _bike._joy!.SetValue(0f, 1f);
        _f.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(start, _bike.transform.position) > 8f);
    }

    [Fact]
    public void Q_to_get_off_while_armed_also_puts_the_weapon_down()
    {
        GetOn();
        var weapons = _f.Player.GetComponent<WeaponManager>()!;
        weapons.isArmed = true;
        _f.Host.Input.Tap(KeyCode.Q);
        // Both key calls come before the single step, so one frame has to handle getting off and
        // disarming together.
        _f.Host.Input.Hold(KeyCode.Q);
        _f.Host.Step();
        Assert.False(_bike.isPlay);
        Assert.False(weapons.isArmed);
    }
}
