/*
 * Checks how CharacterMover handles floors, steps, slopes, walls, falls and overlaps. Most tests
 * spawn a Walker, which each frame makes a steering move and then a gravity move, and read its
 * position after a number of frames. The last two call Move directly, after one frame has been
 * stepped, to control the exact displacement.
 */
using System.Numerics;
using Homeroom.Engine.Physics;
using static Homeroom.Engine.Tests.Physics.PhysicsFixture;

namespace Homeroom.Engine.Tests.Physics;

public class CharacterMoverTests
{
    [Fact]
    public void SettlesOnTheFloorAndStaysGrounded()
    {
        using var host = new HeadlessHost();
        var walker = Walker.OnFloor(host, new Vector3(0f, 0.5f, 0f), Vector3.Zero);
        host.Step(60);
        Assert.True(walker.Mover.isGrounded);
        Assert.InRange(walker.transform.position.Y, 0f, 0.05f);
        // A second stretch of frames would reveal slow sinking or bouncing, since the walker keeps
        // pressing down while grounded.
        host.Step(60);
        Assert.InRange(walker.transform.position.Y, 0f, 0.05f);
    }

    /// <summary>
    /// The box spans x = 2 to 4. At 2 units a second, 120 frames would carry an unhindered walker
    /// to about x = 4, well onto the step.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.34f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        using var host = new HeadlessHost();
        var walker = Walker.OnFloor(host, Vector3.Zero, new Vector3(2f, 0f, 0f),
            scene => Box(scene, new Vector3(3f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f), "step"));
        host.Step(120);
        var pos = walker.transform.position;
        if (climbs)
        {
            Assert.InRange(pos.X, 2.5f, 4.5f);
            Assert.InRange(pos.Y, stepHeight, stepHeight + 0.05f);
        }
        else
        {
            // A blocked walker stops its radius of 0.3 short of the face at x = 2, so near 1.7.
            Assert.InRange(pos.X, 1.6f, 2f - 0.3f + 1e-3f);
            Assert.InRange(pos.Y, 0f, 0.05f);
        }
        Assert.True(walker.Mover.isGrounded);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesWithinTheLimitOnly(float angle, bool climbs)
    {
        using var host = new HeadlessHost();
        var walker = Walker.OnFloor(host, Vector3.Zero, new Vector3(1.5f, 0f, 0f), scene => Ramp(scene, 1f, 6f, angle));
        host.Step(150);
        var pos = walker.transform.position;
        if (climbs)
        {
            // Height of the ramp under the walker's centre, as the ramp starts at x = 1. At 40
            // degrees and x = 3.5 that is 2.5 × 0.839, about 2.1.
            float surface = (pos.X - 1f) * MathF.Tan(angle * MathF.PI / 180f);
            Assert.True(pos.X > 3f, $"x {pos.X}");
            Assert.InRange(pos.Y, surface - 0.02f, surface + 0.2f);
            Assert.True(walker.Mover.isGrounded);
        }
        else
        {
            Assert.True(pos.Y < 0.45f, $"climbed to {pos.Y}");
            Assert.True(pos.X < 1.6f, $"x {pos.X}");
        }
    }

    /// <summary>
    /// The velocity splits into about 4.24 units a second on each axis, or 0.07 a frame, which is
    /// more than the wall's thickness of 0.05. A mover that only tested its end position could step
    /// across.
    /// </summary>
    [Fact]
    public void SlidesAlongAThinWallAtRunningSpeedWithoutPassingIt()
    {
        using var host = new HeadlessHost();
        var walker = Walker.OnFloor(host, Vector3.Zero, Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 6f,
            scene => Box(scene, new Vector3(1f, 1.5f, 0f), new Vector3(0.05f, 3f, 40f), "wall"));
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // The near face is at 0.975, so a radius of 0.3 puts the centre at 0.675; the limit of
            // 0.685 leaves 0.01 to spare.
            Assert.True(walker.transform.position.X < 1f - 0.025f - 0.29f, $"frame {i}: x {walker.transform.position.X}");
        }
        // Free movement along Z would cover about 8.5 units in two seconds, so the wall may take
        // only part of that speed.
        Assert.True(walker.transform.position.Z > 6f, $"slid only to z {walker.transform.position.Z}");
        Assert.True((walker.Mover.collisionFlags & CollisionFlags.Sides) != 0 || walker.Mover.isGrounded);
    }

    [Fact]
    public void FallsOffALedgeAndLandsOnTheFloorBelow()
    {
        using var host = new HeadlessHost();
        var walker = Walker.OnFloor(host, new Vector3(-1f, 2f, 0f), new Vector3(2f, 0f, 0f),
            scene => Box(scene, new Vector3(-2f, 1f, 0f), new Vector3(4f, 2f, 4f), "ledge"));
        // The ledge ends at x = 0. After 20 frames the walker has gone from -1 to about -0.33 and
        // still stands on it.
        host.Step(20);
        Assert.True(walker.Mover.isGrounded);
        Assert.InRange(walker.transform.position.Y, 2f, 2.05f);
        host.Step(100);
        var pos = walker.transform.position;
        // WasAirborne stays set once the walker has left the ground, so the fall can still be seen
        // after the landing.
        Assert.True(walker.WasAirborne);
        Assert.True(walker.Mover.isGrounded);
        Assert.InRange(pos.Y, 0f, 0.05f);
        Assert.True(pos.X > 1f);
    }

    [Fact]
    public void AFastFallStopsOnAThinFloor()
    {
        using var host = new HeadlessHost();
        CharacterMover mover = null!;
        host.Load(scene =>
        {
            Box(scene, new Vector3(0f, -0.025f, 0f), new Vector3(4f, 0.05f, 4f), "thin floor");
            var go = new GameObject(scene, "faller");
            go.transform.position = new Vector3(0f, 5f, 0f);
            mover = go.AddComponent<CharacterMover>();
        });
        host.Step();
        for (int i = 0; i < 30; i++)
        {
            // Each move drops 0.5, ten times the floor's thickness. Ten of them cover the 5 units
            // down, and the rest push against the floor.
            mover.Move(new Vector3(0f, -30f / 60f, 0f));
        }
        Assert.True(mover.isGrounded);
        Assert.InRange(mover.transform.position.Y, 0f, 0.05f);
    }

    [Fact]
    public void PushesOutWhenItStartsInsideABox()
    {
        using var host = new HeadlessHost();
        CharacterMover mover = null!;
        host.Load(scene =>
        {
            Floor(scene);
            Box(scene, new Vector3(0.4f, 1f, 0f), new Vector3(0.4f, 2f, 2f), "pillar");
            var go = new GameObject(scene, "stuck");
            mover = go.AddComponent<CharacterMover>();
        });
        host.Step();
        // The pillar's near face is at x = 0.2 and the mover reaches 0.3, so they overlap by 0.1.
        // The moves have no X part, so any shift to x = -0.1 comes from being pushed out.
        mover.Move(new Vector3(0f, -0.01f, 0f));
        mover.Move(new Vector3(0f, -0.01f, 0f));
        Assert.True(mover.transform.position.X < 0.2f - 0.3f + 1e-3f, $"x {mover.transform.position.X}");
    }
}
