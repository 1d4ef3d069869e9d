/*
 * Checks how a student picks its speed and its goal while walking a route, following the player,
 * fleeing or dead. Each test places one student and the player in a StudentFixture, changes the
 * state through Follow, RunAway or a field, and steps the host so that the student's update can
 * react. Results are read from the agent's speed and destination, the animator flags and _move,
 * the number of the current route point. That number starts at 1, is 0 during a follow and ends
 * one past the number of points given.
 */
using System.Numerics;
using Homeroom.Game.Interaction;
using Homeroom.Game.School;

namespace Homeroom.Game.Tests.Students;

public sealed class NPCTests
{
    public enum Situation
    {
        Talking, Dead, FollowingNear, FollowingMid, FollowingFar, RouteNear, RouteFar, RouteFarFirst30s, FleeingNear, FleeingFar,
    }

    [Theory]
    [InlineData(Situation.Talking, 0f)]
    [InlineData(Situation.Dead, 0f)]
    [InlineData(Situation.FollowingNear, 0f)]
    [InlineData(Situation.FollowingMid, 1f)]
    [InlineData(Situation.FollowingFar, 2.5f)]
    [InlineData(Situation.RouteNear, 1f)]
    [InlineData(Situation.RouteFar, 2.5f)]
    [InlineData(Situation.RouteFarFirst30s, 1f)]
    [InlineData(Situation.FleeingNear, 4f)]
    [InlineData(Situation.FleeingFar, 3f)]
    public void Speed_follows_the_situation(Situation situation, float expected)
    {
        using var f = new StudentFixture();
        bool far = situation is Situation.RouteFar or Situation.RouteFarFirst30s;
        // Route points at 10 and 30 lie on either side of 20, the DistanceRun of a student on its
        // route, so the first is walked to and the second is run to.
        var npc = f.AddStudent(Vector3.Zero, new Vector3(0, 0, far ? 30 : 10));
        // Set in every case: left on, the walking-only start would hide the run speed that
        // RouteFar expects.
        npc._notRun = situation == Situation.RouteFarFirst30s;
        // While following, DistanceRun is 5, so 3.5 means walking and 8 running, and 1.5 is close
        // enough to stand still. In the route cases the player waits 40 away, out of reach.
        float playerDistance = situation switch
        {
            Situation.FollowingNear => 1.5f,
            Situation.FollowingMid => 3.5f,
            Situation.FollowingFar => 8f,
            Situation.FleeingNear => 5f,
            Situation.FleeingFar => 13f,
            _ => 40f,
        };
        f.Player.transform.position = new Vector3(playerDistance, 0, 0);
        switch (situation)
        {
            case Situation.Talking: npc.GetComponent<Talk>()!.isTalking = true; break;
            case Situation.Dead: npc.GetComponent<KillNpc>()!.isDead = true; break;
            case Situation.FollowingNear or Situation.FollowingMid or Situation.FollowingFar: npc.Follow(true); break;
            case Situation.FleeingNear or Situation.FleeingFar: npc.isAway = true; break;
        }
        // The state was changed from outside, so frames must pass before the agent's speed shows
        // it.
        f.Host.Step(2);
        Assert.Equal(expected, StudentFixture.Agent(npc).speed);
    }

    [Fact]
    public void Walks_its_route_arriving_exactly_on_each_point_and_stays_at_the_last()
    {
        using var f = new StudentFixture();
        Vector3[] route = [new(0, 0, 2), new(2, 0, 2), new(2, 0, 5)];
        var npc = f.AddStudent(Vector3.Zero, route);
        var visited = new List<int>();
        // The loop ends when _move becomes 4, past the third point, or after 15 seconds if the
        // student never gets there.
        for (int i = 0; i < 60 * 15 && npc._move < 4; i++)
        {
            int before = npc._move;
            f.Host.Step();
            if (npc._move != before)
            {
                visited.Add(npc._move);
            }
        }
        // Each arrival raises the number by one, so a skipped or repeated point would change this
        // list.
        Assert.Equal([2, 3, 4], visited);

        f.Host.Step(60);
        Assert.Equal(4, npc._move);
        // Only the place on the floor matters, so the height is taken from the student. The
        // squared limit of 1e-10 means within 0.00001 units, which is arrival on the point and not
        // merely near it.
        var last = route[^1] with { Y = npc.transform.position.Y };
        Assert.True(Vector3.DistanceSquared(npc.transform.position, last) < 1e-10f, $"rests at {npc.transform.position}");
    }

    [Fact]
    public void Runs_to_a_far_point_only_after_the_first_thirty_seconds()
    {
        using var f = new StudentFixture();
        // At walking speed 1 about 35 units are left after 30 seconds, still more than the 20 that
        // call for running.
        var npc = f.AddStudent(Vector3.Zero, new Vector3(0, 0, 65));
        f.Host.StepSeconds(29f);
        Assert.True(npc._notRun);
        Assert.Equal(1f, StudentFixture.Agent(npc).speed);

        // 29 and 1.5 seconds bracket the change at 30.
        f.Host.StepSeconds(1.5f);
        Assert.False(npc._notRun);
        Assert.Equal(2.5f, StudentFixture.Agent(npc).speed);
    }

    [Fact]
    public void Ending_a_follow_returns_to_the_remembered_route_point()
    {
        using var f = new StudentFixture();
        Vector3[] route = [new(0, 0, 1), new(0, 0, 9)];
        var npc = f.AddStudent(Vector3.Zero, route);
        // Two seconds at speed 1 carry the student past the first point at 1, so the second is its
        // goal when the follow begins.
        f.Host.StepSeconds(2f);
        Assert.Equal(2, npc._move);

        f.Player.transform.position = new Vector3(6, 0, 0);
        npc.Follow(true);
        f.Host.StepSeconds(1f);
        // Following puts 0 in _move, so the route point has to be remembered elsewhere for the
        // return to 2 below.
        Assert.Equal(0, npc._move);
        Assert.Equal(5f, npc.DistanceRun);

        npc.Follow(false);
        // No step runs after Follow(false), so the goal, the run distance and the speed must all
        // be restored within the call.
        Assert.False(npc.isPlayerFollow);
        Assert.Equal(2, npc._move);
        Assert.Equal(20f, npc.DistanceRun);
        Assert.Equal(1f, StudentFixture.Agent(npc).speed);
        var destination = StudentFixture.Agent(npc).destination;
        Assert.Equal(9f, destination.Z, 3);
    }

    [Fact]
    public void RunAway_stares_for_five_seconds_then_flees_for_good()
    {
        using var f = new StudentFixture();
        var npc = f.AddStudent(Vector3.Zero, new Vector3(0, 0, 10));
        var anim = StudentFixture.Anim(npc);
        var agent = StudentFixture.Agent(npc);
        f.Player.transform.position = new Vector3(3, 0, 0);
        npc.RunAway();
        Assert.True(npc.isAway && npc.isReact);

        // 4.8 seconds and then 0.4 more fall on either side of the five-second stare.
        f.Host.StepSeconds(4.8f);
        Assert.True(anim.GetBool(AnimParams.React));
        Assert.Equal(0f, agent.speed);
        // The player stands on the +X side; a dot product above 0.99 means facing it to within
        // about 8 degrees.
        Assert.True(Vector3.Dot(npc.transform.forward, Vector3.UnitX) > 0.99f, $"facing {npc.transform.forward}");
        Assert.True(Vector3.Distance(npc.transform.position, Vector3.Zero) < 0.05f);

        f.Host.StepSeconds(0.4f);
        Assert.False(npc.isReact);
        Assert.False(anim.GetBool(AnimParams.React));
        Assert.Equal(4f, agent.speed);

        // Re-aimed away from the player while nearer than 15, then the destination stays put.
        f.Host.StepSeconds(1f);
        var self = npc.transform.position;
        // The flight goal is the player's position mirrored through the student: student at -2 and
        // player at 3 give -7. Heights are dropped below, and half a unit is allowed for movement
        // since the last aim.
        var mirrored = self + (self - f.Player.transform.position);
        Assert.True(Vector3.Distance(mirrored with { Y = 0 }, agent.destination with { Y = 0 }) < 0.5f);
        f.Host.StepSeconds(6f);
        Assert.True(Vector3.Distance(npc.transform.position, f.Player.transform.position) >= 12f);
        Assert.Equal(3f, agent.speed);
        var fixedDestination = agent.destination;
        f.Host.StepSeconds(0.5f);
        // Half a second of further running leaves the goal exactly equal, so it is no longer aimed
        // anew each frame, while isAway stays set.
        Assert.Equal(fixedDestination, agent.destination);
        Assert.True(npc.isAway);
    }

    [Fact]
    public void A_following_student_made_to_flee_stops_following_next_frame()
    {
        using var f = new StudentFixture();
        var npc = f.AddStudent(Vector3.Zero, new Vector3(0, 0, 10));
        f.Player.transform.position = new Vector3(4, 0, 0);
        npc.Follow(true);
        f.Host.Step(5);
        npc.RunAway();
        // The follow is ended by the student's next update, so one frame must pass before the flag
        // is read.
        f.Host.Step();
        Assert.False(npc.isPlayerFollow);
        Assert.True(npc.isAway);
    }

    [Fact]
    public void RunAway_on_a_fled_or_dead_student_only_clears_sit()
    {
        using var f = new StudentFixture();
        var npc = f.AddStudent(Vector3.Zero, new Vector3(0, 0, 10));
        // The Dead tag alone makes RunAway stop after clearing Sit; the route number below stays
        // at its first value, 1.
        npc.gameObject.tag = Tags.Dead;
        var anim = StudentFixture.Anim(npc);
        anim.SetBool(AnimParams.Sit, true);
        npc.RunAway();
        Assert.False(anim.GetBool(AnimParams.Sit));
        Assert.False(npc.isAway);
        Assert.False(npc.isReact);
        Assert.Equal(1, npc._move);
    }
}
