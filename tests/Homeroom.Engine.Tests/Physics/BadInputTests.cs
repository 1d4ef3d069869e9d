/*
 * Loads shapes and bodies with unusable values, then checks that frames keep running, that the bad
 * input has no effect and that each problem is logged once, however many frames follow.
 */
using System.Numerics;
using Homeroom.Engine.Physics;
using static Homeroom.Engine.Tests.Physics.PhysicsFixture;

namespace Homeroom.Engine.Tests.Physics;

public class BadInputTests
{
    [Fact]
    public void UnusableShapesAndMotionsAreLoggedOnceAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        using var log = LogCapture.Start();
        CharacterMover mover = null!;
        host.Load(scene =>
        {
            Floor(scene);
            Box(scene, new Vector3(0f, 1f, 3f), new Vector3(1f, 0f, 1f), "flat box");
            var go = new GameObject(scene, "no mesh");
            go.AddComponent<MeshCollider>();
            var ball = new GameObject(scene, "bad ball");
            ball.AddComponent<SphereCollider>().radius = float.NaN;
            ball.AddComponent<Rigidbody>().mass = -1f;
            mover = new GameObject(scene, "mover").AddComponent<CharacterMover>();
        });
        // Ten frames before and after the bad move give a repeated warning the chance to show up
        // in the counts below.
        host.Step(10);
        mover.Move(new Vector3(float.NaN, 0f, 0f));
        host.Step(10);

        Assert.Equal(Vector3.Zero, mover.transform.position);
        // The ray runs through (0, 1, 3), the centre of the flat box, so a miss shows that the box
        // is not there to hit.
        Assert.False(Homeroom.Engine.Physics.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _));
        Assert.Single(log.Lines, l => l.Contains("flat box"));
        Assert.Single(log.Lines, l => l.Contains("no mesh"));
        // Two lines are expected because both the radius and the mass are unusable.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("bad ball")));
        Assert.Single(log.Lines, l => l.Contains("mover"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error"));
    }
}
