/*
 * Drives navigation agents through a headless host and checks where they rest and how closely they
 * pass walls and each other. Tests load a scene and its agents with Load, set a destination, then
 * step frames directly or through RunUntilArrived, whose optional callback samples clearance along
 * the way. Arrival is judged on squared horizontal distance, so the 1e-10 limit means within
 * 0.00001 units.
 */
using System.Numerics;
using Homeroom.Engine.Navigation;
using static Homeroom.Engine.Tests.Navigation.NavFixture;

namespace Homeroom.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// Name, start and target of each trip. "within one cell" covers only about 0.13 units, and the
    /// last target lies 0.9 above the floor, a height the horizontal arrival check leaves out.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Trips => new()
    {
        { "around the wall", new Vector3(-5f, 0f, -5f), new Vector3(-4.123457f, 0f, 5.987654f) },
        { "up the stairs", new Vector3(8f, 0f, 6f), new Vector3(-5.3333f, UpperY, 6.1111f) },
        { "within one cell", new Vector3(2.01f, 0f, 2.01f), new Vector3(2.07f, 0f, 2.13f) },
        { "to a point above the floor", new Vector3(8f, 0f, -6f), new Vector3(4.4f, 0.9f, -7.7f) },
    };

    /// <summary>
    /// The agent must first arrive and stay still, then hold its place while the same destination
    /// is set every frame, and finally walk back after being warped away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Trips))]
    public void ComesToRestExactlyOnItsDestination(string trip, Vector3 start, Vector3 target)
    {
        using var host = new HeadlessHost();
        // The trip's text picks the scene, so this string must match the row in Trips; otherwise
        // the UpperY target would be tried in WallRoom.
        bool stairs = trip == "up the stairs";
        var agent = Load(host, stairs ? TwoStoreys() : WallRoom(), start)[0];
        agent.destination = target;
        float closest = float.MaxValue;

        RunUntilArrived(host, [agent], 1200, () => closest = MathF.Min(closest, DistanceToWall(agent.transform.position)));

        var p = agent.transform.position;
        Assert.False(agent.hasPath);
        Assert.True(HorizontalSquared(p, target) < 1e-10f, $"{trip}: rests at {p}, not {target}");
        // One more frame after arrival shows that the agent is at rest and not merely passing
        // through the target.
        host.Step();
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(p, agent.transform.position);
        // Clearance is asserted only for trips in WallRoom. The 0.15 allowance is the one the path
        // tests give for straight lines between cell centres.
        if (!stairs)
        {
            Assert.True(closest >= Radius - 0.15f, $"{trip}: came {closest} from the wall");
        }
        // Given the same destination every frame (as a post is), it stays exactly there.
        for (int i = 0; i < 10; i++)
        {
            agent.destination = target;
            host.Step();
        }
        Assert.Equal(p, agent.transform.position);
        // Knocked off it, the same destination re-sent brings it back.
        Assert.True(agent.Warp(p + new Vector3(1f, 0f, 0f)));
        // At 60 frames a second this gives the agent two seconds to walk back one unit.
        for (int i = 0; i < 120; i++)
        {
            agent.destination = target;
            host.Step();
        }
        Assert.True(HorizontalSquared(agent.transform.position, target) < 1e-10f, $"{trip}: not back on {target}");
    }

    /// <summary>
    /// Each row holds the first agent's start and target, then the second's, as x and z pairs. In
    /// the last row the second agent starts one unit ahead at x = -3 and has to pass x = 4, where
    /// the first one comes to rest, to reach x = 8.
    /// </summary>
    [Theory]
    [InlineData(-4f, -5f, 4f, -5f, 4f, -5f, -4f, -5f)]    // head on
    [InlineData(-4f, -5f, 4f, -5f, 0f, -9f, 0f, -1f)]     // across at right angles
    [InlineData(-4f, -5f, 4f, -5f, -3f, -5f, 8f, -5f)]    // overtaking, then walked round where it rests
    public void AgentsCrossingKeepOutOfEachOthersWay(float ax, float az, float atx, float atz, float bx, float bz, float btx, float btz)
    {
        using var host = new HeadlessHost();
        var agents = Load(host, WallRoom(), new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz));
        agents[0].destination = new Vector3(atx, 0f, atz);
        agents[1].destination = new Vector3(btx, 0f, btz);
        agents[1].speed = 1.5f;
        float closest = float.MaxValue;

        RunUntilArrived(host, agents, 1200,
            () => closest = MathF.Min(closest, MathF.Sqrt(HorizontalSquared(agents[0].transform.position, agents[1].transform.position))));

        // Two radii apart is just touching, so the pair may overlap by at most 0.1.
        Assert.True(closest >= 2f * Radius - 0.1f, $"came within {closest} of each other");
        Assert.True(HorizontalSquared(agents[0].transform.position, new Vector3(atx, 0f, atz)) < 1e-10f);
        Assert.True(HorizontalSquared(agents[1].transform.position, new Vector3(btx, 0f, btz)) < 1e-10f);
    }

    /// <summary>
    /// The agent has to keep its clearance and stay on course although its destination changes
    /// before every step.
    /// </summary>
    [Fact]
    public void FollowsADestinationThatMovesEveryFrame()
    {
        using var host = new HeadlessHost();
        var agent = Load(host, WallRoom(), new Vector3(-5f, 0f, -5f))[0];
        // Twice the target's speed, so the agent can make up the distance it starts behind.
        agent.speed = 4f;
        // The target walks east below the wall, through the gap and back west above it, at 2 units a second.
        var target = new Vector3(-5f, 0f, -3f);
        float closest = float.MaxValue;
        for (int f = 0; f < 900; f++)
        {
            float step = 2f / 60f;
            // The Z < 0 test keeps the eastward leg from starting again once the target is above
            // the wall. The legs take about 390 frames for 13 units east and 180 for 6 units
            // north, which leaves 330 for 11 units west, so the target ends near x = -3 and is
            // still moving when the loop stops.
            target = target.Z < 0f && target.X < 8f ? target + new Vector3(step, 0f, 0f)
                : target.Z < 3f ? target + new Vector3(0f, 0f, step)
                : target.X > -5f ? target - new Vector3(step, 0f, 0f) : target;
            agent.destination = target;
            host.Step();
            closest = MathF.Min(closest, DistanceToWall(agent.transform.position));
        }
        // The target now stands still, so the agent can close the remaining gap and come to rest
        // on it.
        RunUntilArrived(host, [agent], 600);

        Assert.True(HorizontalSquared(agent.transform.position, target) < 1e-10f, $"rests at {agent.transform.position}, not {target}");
        Assert.True(closest >= Radius - 0.15f, $"came {closest} from the wall");
    }

    [Fact]
    public void WalksRoundAnAgentStandingInTheOnlyShortWay()
    {
        using var host = new HeadlessHost();
        var agents = Load(host, TwoGaps(), new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 0f));
        var target = new Vector3(0f, 0f, 5f);
        // The path is read straight after this call, with no frame stepped in between. Start and
        // target are 10 units apart in a line through the standing agent, so a length below 10.5
        // rules out a long detour.
        Assert.True(agents[0].SetDestination(target));
        Assert.True(agents[0].remainingDistance < 10.5f, "the short way through the narrow gap is the plan");

        RunUntilArrived(host, [agents[0]], 1200);

        // The one standing in the gap never moved; the walker found the wide gap instead.
        Assert.Equal(Vector3.Zero, agents[1].transform.position);
        Assert.True(HorizontalSquared(agents[0].transform.position, target) < 1e-10f, $"stuck at {agents[0].transform.position}");
    }

    [Fact]
    public void DisabledAgentNeitherMovesNorHoldsItsObject()
    {
        using var host = new HeadlessHost();
        var agent = Load(host, WallRoom(), new Vector3(5f, 0f, -5f))[0];
        var target = new Vector3(-5f, 0f, 5f);
        agent.destination = target;
        // Ten frames get the agent under way, so it is switched off in the middle of a walk.
        host.Step(10);
        agent.enabled = false;
        var stopped = agent.transform.position;

        host.Step(60);
        Assert.Equal(stopped, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Something else (a rag doll, a seat) moves the object: the switched-off agent leaves it there.
        var placed = new Vector3(8f, 0.4f, 8f);
        agent.transform.position = placed;
        host.Step(30);
        Assert.Equal(placed, agent.transform.position);

        // The destination is not set again, so the agent must still hold it and plan from where
        // the object was placed.
        agent.enabled = true;
        RunUntilArrived(host, [agent], 1200);
        Assert.True(HorizontalSquared(agent.transform.position, target) < 1e-10f);
    }

    /// <summary>
    /// Covers two kinds of failure: a point on the mesh that no route reaches gives a partial path
    /// to somewhere near it, while a point off the floor is refused and the agent does not move at
    /// all.
    /// </summary>
    [Fact]
    public void UnreachableDestinationsStopShortOrLeaveTheAgentPut()
    {
        using var host = new HeadlessHost();
        var agents = Load(host, WallRoom(), new Vector3(5f, 0f, -5f), new Vector3(5f, 0f, 5f));

        agents[0].destination = new Vector3(-7f, 2f, -7f);
        Assert.False(agents[1].SetDestination(new Vector3(60f, 0f, 60f)));
        RunUntilArrived(host, agents, 1200);

        Assert.Equal(NavMeshPathStatus.Partial, agents[0].pathStatus);
        Assert.True(Vector3.Distance(agents[0].transform.position, new Vector3(-7f, 0f, -7f)) < 2.5f);
        Assert.Equal(NavMeshPathStatus.Invalid, agents[1].pathStatus);
        Assert.Equal(new Vector3(5f, 0f, 5f), agents[1].transform.position);
    }
}
