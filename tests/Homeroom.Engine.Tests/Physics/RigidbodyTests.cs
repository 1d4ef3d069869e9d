/*
 * Runs rigid bodies through whole simulations in a HeadlessHost and checks where they end up:
 * falling and resting, following a transform while the collider is off, hanging from joints, and
 * being switched on and off repeatedly. The tests share no state; each builds its own host and
 * scene, steps it, and compares positions, velocities or body counts. The floor's top is at height
 * 0, so a resting body's centre should sit at its own half height. Tolerances are loose wherever
 * contacts or joints have settled the result.
 */
using System.Numerics;
using Homeroom.Engine.Physics;
using static Homeroom.Engine.Tests.Physics.PhysicsFixture;

namespace Homeroom.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void ABodyHeldWithoutGravityFallsWhenSwitchedOnAndRestsOnTheFloor()
    {
        using var host = new HeadlessHost();
        Rigidbody body = null!;
        host.Load(scene =>
        {
            Floor(scene);
            var crate = Box(scene, new Vector3(0f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "crate");
            body = crate.gameObject.AddComponent<Rigidbody>();
            body.mass = 5f;
            // Gravity is off before the first step, so the body should still be at its starting
            // height after 30 steps; any drift would come from something else.
            body.useGravity = false;
            body.continuousDetection = true;
        });
        host.Step(30);
        Assert.Equal(3f, body.transform.position.Y, 4);

        body.useGravity = true;
        // Checked in mid-air first, so that the rest on the floor below is known to follow a real
        // fall.
        host.Step(20);
        Assert.True(body.velocity.Y < -1f, $"velocity {body.velocity}");
        host.Step(150);
        // Half of the crate's 0.5 edge: its centre rests 0.25 above the floor.
        Assert.Equal(0.25f, body.transform.position.Y, 1);
        Assert.True(body.velocity.Length() < 0.05f, $"velocity {body.velocity}");
    }

    [Fact]
    public void ABodyWithItsColliderOffFollowsItsTransformAndFallsFromThereWhenItIsOn()
    {
        using var host = new HeadlessHost();
        Rigidbody body = null!;
        SphereCollider ball = null!;
        host.Load(scene =>
        {
            Floor(scene);
            var go = new GameObject(scene, "ball");
            ball = go.AddComponent<SphereCollider>();
            ball.radius = 0.2f;
            // With its only collider off the body is not simulated, so the transform is driven by
            // the test and not by physics.
            ball.enabled = false;
            body = go.AddComponent<Rigidbody>();
        });
        for (int i = 0; i < 20; i++)
        {
            // Moves the object a little before every step and ends at i = 19, which is x = 1.9. A
            // simulation writing its own pose back would show in the exact comparison after the
            // loop.
            body.transform.position = new Vector3(i * 0.1f, 2f, 0f);
            host.Step();
        }
        Assert.False(body.isSimulated);
        Assert.Equal(new Vector3(1.9f, 2f, 0f), body.transform.position);

        ball.enabled = true;
        host.Step(120);
        Assert.True(body.isSimulated);
        // The ball rests at its radius, 0.2, and still at x = 1.9: it must start from where the
        // transform was left, not from where the body was created.
        Assert.Equal(0.2f, body.transform.position.Y, 1);
        Assert.Equal(1.9f, body.transform.position.X, 1);
    }

    [Fact]
    public void AJointedChainHangsWithinItsSwingLimits()
    {
        using var host = new HeadlessHost();
        var links = new List<Transform>();
        const float swing = 20f;
        host.Load(scene =>
        {
            Rigidbody? parent = null;
            for (int i = 0; i < 4; i++)
            {
                // Laid out horizontally: gravity pulls every link far past its cone.
                var go = new GameObject(scene, $"link{i}");
                go.transform.position = new Vector3(i * 0.5f, 3f, 0f);
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.08f;
                capsule.height = 0.5f;
                capsule.center = new Vector3(0.25f, 0f, 0f);
                capsule.transform.rotation = Quaternion.Identity;
                var body = go.AddComponent<Rigidbody>();
                var joint = go.AddComponent<RagdollJoint>();
                // Null for the first link, which ties it to the world; each later link hangs from
                // the one made just before it, so parent may only move on after this line.
                joint.connectedBody = parent;
                joint.swingLimit = swing;
                joint.twistMin = -10f;
                joint.twistMax = 10f;
                parent = body;
                links.Add(go.transform);
            }
        });
        // Holds the largest bend seen between neighbours in any frame, so a brief overshoot counts
        // as much as a lasting one.
        float worst = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            // Starts at 1 because the first link has no link before it to compare with.
            for (int i = 1; i < links.Count; i++)
            {
                // Each link's pivot stays on the end of the one before.
                var pivot = links[i].position;
                var parentEnd = links[i - 1].TransformPoint(new Vector3(0.5f, 0f, 0f));
                Assert.True(Vector3.Distance(pivot, parentEnd) < 0.05f, $"frame {frame}: link {i} came apart by {Vector3.Distance(pivot, parentEnd)}");
                var a = links[i - 1].TransformDirection(Vector3.UnitX);
                var b = links[i].TransformDirection(Vector3.UnitX);
                // The angle between the two links' X axes, in degrees. The clamp matters because
                // rounding can push the dot product of unit vectors just past 1, where Acos gives
                // NaN.
                worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI);
            }
        }
        // The solver's limits are soft: a free swinging chain may overshoot by a few degrees.
        Assert.True(worst < swing + 5f, $"bent {worst} degrees");
        // A chain frozen in its starting line would keep within the limit too, so a bend of more
        // than 10 degrees is also required.
        Assert.True(worst > swing * 0.5f, $"the chain hardly moved: {worst} degrees");
        var first = links[0].TransformDirection(Vector3.UnitX);
        // A dot product of 0.99 is about 8 degrees, so the first link must have turned at least
        // that far from the horizontal.
        Assert.True(Vector3.Dot(first, Vector3.UnitX) < 0.99f, "the first link should swing down from the world anchor");
    }

    [Fact]
    public void ARagDollSwitchedOffAndOnAgainFallsAnewWithoutAllocating()
    {
        using var host = new HeadlessHost();
        var parts = new List<Collider>();
        PhysicsWorld world = null!;
        host.Load(scene =>
        {
            world = scene.GetSystem<PhysicsWorld>();
            Floor(scene);
            Rigidbody? parent = null;
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject(scene, $"part{i}");
                Collider collider = i == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<CapsuleCollider>();
                if (collider is CapsuleCollider capsule)
                {
                    capsule.radius = 0.08f;
                    capsule.height = 0.5f;
                    capsule.center = new Vector3(0.25f, 0f, 0f);
                }
                // Every part starts with its collider off, so the count taken after the first
                // steps leaves the doll out and serves as the baseline.
                collider.enabled = false;
                var body = go.AddComponent<Rigidbody>();
                if (parent != null)
                {
                    go.AddComponent<RagdollJoint>().connectedBody = parent;
                }
                parent = body;
                parts.Add(collider);
            }
        });
        host.Step(3);
        int floorOnly = world.SimulatedBodyCount;

        // Returns the bodies simulated while armed and after, and the lowest the hips got; asserts wait, as they allocate.
        (int armed, int dormant, float lowest) Cycle()
        {
            for (int i = 0; i < parts.Count; i++)
            {
                parts[i].transform.position = new Vector3(i * 0.5f, 2f, 0f);
                // The last fall left the parts turned and scattered; each cycle must start from
                // the same straight pose, two units up, for its results to compare.
                parts[i].transform.rotation = Quaternion.Identity;
            }
            host.Step(2);
            for (int i = 0; i < parts.Count; i++)
            {
                parts[i].enabled = true;
            }
            host.Step(90);
            int armed = world.SimulatedBodyCount;
            // Read once, after the 90 steps and before the colliders go off: the height of the
            // first part, the box, at that moment.
            float lowest = parts[0].transform.position.Y;
            for (int i = 0; i < parts.Count; i++)
            {
                parts[i].enabled = false;
            }
            host.Step(2);
            return (armed, world.SimulatedBodyCount, lowest);
        }

        // The first time builds the shapes, bodies, joints and contacts; after that they are reused.
        Cycle();
        Cycle();
        // The counter covers this thread only and never goes down, so garbage collected in between
        // cannot hide an allocation. Two measured cycles follow the two that warm up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var third = Cycle();
        var fourth = Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        foreach (var (armed, dormant, lowest) in new[] { third, fourth })
        {
            // All three parts must be simulated while armed, and none of them once the colliders
            // are off again.
            Assert.Equal(floorOnly + parts.Count, armed);
            Assert.Equal(floorOnly, dormant);
            Assert.True(lowest < 0.6f, $"the doll did not fall: hips at {lowest}");
        }
    }
}
