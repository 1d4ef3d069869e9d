using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;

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
        Assert.All(npc._colliders, c => Assert.Equal(c is CapsuleCollider && c.gameObject == npc.gameObject, c.enabled));

        StudentFixture.Anim(npc).enabled = false;
        npc.GetComponent<NavMeshAgent>()!.enabled = false;
        foreach (var collider in npc._colliders)
        {
            collider.enabled = collider.gameObject != npc.gameObject;
        }
        foreach (var body in npc._rigids)
        {
            body.useGravity = true;
        }
        float standingHips = rig.hips!.position.Y;
        f.Host.StepSeconds(4f);

        var hips = rig.hips.position;
        Assert.InRange(hips.Y, 0.05f, 0.4f);
        Assert.True(hips.Y < standingHips - 0.4f);
        Assert.All(npc._rigids, b => Assert.True(b.velocity.Length() < 0.3f, $"{b.name} still moving at {b.velocity}"));
        Assert.All(npc._rigids, b => Assert.True(b.transform.position.Y > -0.05f, $"{b.name} sank to {b.transform.position.Y}"));
    }
}
