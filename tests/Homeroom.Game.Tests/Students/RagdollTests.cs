/*
 * Checks that a student's body falls and comes to rest once it is handed from animation to
 * physics. Each test lets a living student stand for ten frames, calls Drop to switch the body
 * over, steps for some seconds and then reads the speeds of the rigid bodies. The first test also
 * checks where the body lies.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Students;

namespace Homeroom.Game.Tests.Students;

public sealed class RagdollTests
{
    [Fact]
    public void With_the_animator_off_a_student_falls_and_rests_on_the_floor()
    {
        using var f = new StudentFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 0));
        f.Host.Step(10);
        var rig = npc.gameObject.GetComponentInChildren<HumanoidRig>()!;
        // While alive, only the capsule on the student's own object is enabled; the limb colliders
        // wait for the fall.
        Assert.All(npc._colliders, c => Assert.Equal(c is CapsuleCollider && c.gameObject == npc.gameObject, c.enabled));

        // Read before the drop, because the same transform is used again for the lying height.
        float standingHips = rig.hips!.position.Y;
        Drop(npc);
        f.Host.StepSeconds(4f);

        var hips = rig.hips.position;
        Assert.InRange(hips.Y, 0.05f, 0.4f);
        // The hips must also sink by at least 0.4, so a body that merely crouches does not pass.
        Assert.True(hips.Y < standingHips - 0.4f);
        Assert.All(npc._rigids, b => Assert.True(b.velocity.Length() < 0.3f, $"{b.name} still moving at {b.velocity}"));
        Assert.All(npc._rigids, b => Assert.True(b.transform.position.Y > -0.05f, $"{b.name} sank to {b.transform.position.Y}"));
    }

    // Dropped mid-stride or mid-run, the limbs flop and then lie still: every part has stopped by 3 s.
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(5f)]
    public void A_rag_doll_comes_to_rest_within_three_seconds(float speed)
    {
        using var f = new StudentFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 0));
        f.Host.Step(10);
        Drop(npc);
        foreach (var body in npc._rigids)
        {
            // Every part gets the same speed, so the whole body starts moving as one and not by a
            // blow to a single limb.
            body.velocity = new Vector3(0f, 0f, speed);
        }
        f.Host.StepSeconds(3f);

        foreach (var b in npc._rigids)
        {
            Assert.True(b.velocity.Length() < 0.05f, $"{b.name} still moving at {b.velocity.Length():F3} m/s");
            Assert.True(b.angularVelocity.Length() < 0.3f, $"{b.name} still turning at {b.angularVelocity.Length():F3} rad/s");
        }
    }

    /// <summary>What a kill does to the body: animator and agent off, rag-doll colliders and gravity on.</summary>
    private static void Drop(NPC npc)
    {
        // The animator and the agent go off so that neither keeps driving the body while physics
        // moves it.
        StudentFixture.Anim(npc).enabled = false;
        npc.GetComponent<NavMeshAgent>()!.enabled = false;
        foreach (var collider in npc._colliders)
        {
            // Turns the living state around: the student's own capsule goes off and the colliders
            // on its limbs go on.
            collider.enabled = collider.gameObject != npc.gameObject;
        }
        foreach (var body in npc._rigids)
        {
            body.useGravity = true;
        }
    }
}
