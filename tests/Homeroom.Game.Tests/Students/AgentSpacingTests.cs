/*
 * Runs the whole school for a minute and measures how deep walkers' capsules sink into each other.
 * After every step each pair of enabled bodies is compared, and only the worst overlap is kept,
 * with names, places and time for the failure message.
 */
using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;

namespace Homeroom.Game.Tests.Students;

public sealed class AgentSpacingTests
{
    private const float MaxOverlap = 0.05f;

    // Students that share a start point are created on one spot; navigation parts them in its first two steps.
    private const int SpawnFrames = 2;

    [Fact]
    public void Over_a_minute_of_the_school_no_two_walkers_bodies_overlap_by_more_than_five_centimetres()
    {
        using var host = GameHost.School(frameTime: 1f / 30f);
        var agents = host.Scene.GetSystem<NavigationSystem>().agents;
        var bodies = new List<(NavMeshAgent Agent, CapsuleCollider Capsule)>();
        foreach (var agent in agents)
        {
            bodies.Add((agent, agent.GetComponent<CapsuleCollider>()!));
        }
        float worst = 0f;
        string worstPair = "";
        // 60 seconds at 30 frames each make 1800 steps.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            host.Step();
            if (frame < SpawnFrames)
            {
                continue;
            }
            for (int i = 0; i < bodies.Count; i++)
            {
                var (a, ca) = bodies[i];
                // Agents and capsules can be switched off during the run, so both are checked
                // again in every frame.
                if (!a.isActiveAndEnabled || !ca.enabled)
                {
                    continue;
                }
                // Starting at i + 1 compares each pair once and never a body with itself.
                for (int j = i + 1; j < bodies.Count; j++)
                {
                    var (b, cb) = bodies[j];
                    if (!b.isActiveAndEnabled || !cb.enabled)
                    {
                        continue;
                    }
                    var pa = a.transform.position;
                    var pb = b.transform.position;
                    // Bodies further apart in height than their two half heights cannot touch, for
                    // example people on different floors.
                    if (MathF.Abs(pa.Y - pb.Y) > (ca.height + cb.height) * 0.5f)
                    {
                        continue;
                    }
                    // Measured on the ground plane: radii of 0.3 and 0.3 at a distance of 0.5
                    // overlap by 0.1. A gap gives a negative number, which never beats the
                    // starting worst of 0.
                    float overlap = ca.radius + cb.radius - Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(pb.X, pb.Z));
                    if (overlap > worst)
                    {
                        worst = overlap;
                        worstPair = $"{a.gameObject.name} and {b.gameObject.name} at {pa} and {pb}, {frame / 30f:F1} s";
                    }
                }
            }
        }
        Assert.True(worst <= MaxOverlap, $"capsules overlap by {worst:F3} m: {worstPair}");
    }
}
