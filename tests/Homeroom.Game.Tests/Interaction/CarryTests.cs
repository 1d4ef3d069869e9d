/*
 * Tests picking up, carrying and dropping a killed student. KillInFront makes a resting body
 * through a real kill and StandFromHips sets the player's distance from it, after which E picks up
 * and Q drops. Each body keeps its own isCarry, while the static GameManager.isCarry speaks for
 * the player, and the two part for a moment during a drop. The last test uses a different fixture,
 * whose player lacks the carry points.
 */
using System.Numerics;
using Homeroom.Game.Interaction;
using Homeroom.Game.Students;

namespace Homeroom.Game.Tests.Interaction;

public sealed class CarryTests
{
    /// <summary>Kills the student in front with the held weapon and lets the body come to rest.</summary>
    private static Carry KillInFront(InteractionFixture f, NPC npc)
    {
        f.PlacePlayer(f.Player.transform.position, npc.transform.position);
        f.Weapons.isArmed = true;
        f.Host.Step();
        f.Tap(KeyCode.F);
        Assert.True(npc.GetComponent<KillNpc>()!.isDead);
        f.Host.StepSeconds(4.5f);
        // The weapon is needed only for the kill; the tests go on with the player unarmed.
        f.Weapons.isArmed = false;
        return npc.GetComponent<Carry>()!;
    }

    /// <summary>Puts the player on the floor at this 3D distance from the body's hips.</summary>
    private static void StandFromHips(InteractionFixture f, Carry body, float distance)
    {
        var hips = body._hips!.position;
        float y = f.Player.transform.position.Y;
        // The hips lie at another height than the player's origin, so the flat distance comes from
        // Pythagoras. With a reach of 1.5 and a height gap of 0.9 it is 1.2. The gap must not
        // exceed the distance, or the root is not a number.
        float flat = MathF.Sqrt(distance * distance - (hips.Y - y) * (hips.Y - y));
        f.PlacePlayer(new Vector3(hips.X, y, hips.Z - flat), hips);
    }

    [Theory]
    // Just past the reach rather than exactly on it: the pick-up measures in the step that takes the key,
    // a step after the placement, and an exact 1.5 came out a hair inside now and then.
    [InlineData(1.49f, true)]
    [InlineData(1.501f, false)]
    public void A_body_is_picked_up_from_strictly_within_reach_of_its_hips(float distance, bool offered)
    {
        using var f = new InteractionFixture();
        var body = KillInFront(f, f.AddStudent(new Vector3(0, 0, 1.2f)));
        // Held still, so the distance the pick-up measures is the one set here.
        f.Controller.enabled = false;
        StandFromHips(f, body, distance);
        var p = f.Player.transform.position;
        var hips = body._hips!.position;
        // Rounding can leave the player a hair too close. The player stands on the lower Z side of
        // the hips, so each smallest step down in Z moves it away until the distance is met. The
        // loop only corrects outwards; a start that is too far fails the exact comparison below.
        while (Vector3.Distance(p, hips) < distance)
        {
            p.Z = MathF.BitDecrement(p.Z);
        }
        f.Player.transform.position = p;
        Assert.Equal(distance, Vector3.Distance(p, hips));

        f.Tap(KeyCode.E);
        Assert.Equal(offered, body.isCarry);
        Assert.Equal(offered, GameManager.isCarry);
        Assert.Equal(offered, f.Anim.GetBool(AnimParams.Carry));
        // A body's animator runs only while it is carried, so it serves as a further sign of the
        // pick-up.
        Assert.Equal(offered, InteractionFixture.AnimOf(body).enabled);
    }

    [Fact]
    public void A_carried_body_moves_with_the_player_and_hangs_a_fifth_of_a_second_after_the_drop()
    {
        using var f = new InteractionFixture();
        var body = KillInFront(f, f.AddStudent(new Vector3(0, 0, 1.2f)));
        StandFromHips(f, body, 1f);
        f.Host.Step();
        f.Tap(KeyCode.E);
        Assert.True(body.isCarry);

        f.Host.Input.Hold(KeyCode.D);
        f.Host.StepSeconds(1.5f);
        f.Host.Input.Release(KeyCode.D);
        f.Host.Step();
        var carryPoint = f.Host.Scene.FindWithTag(Tags.Carry)!.transform;
        Assert.True(Vector3.Distance(carryPoint.position, body.transform.position) < 1e-4f);
        // The body sits on the carry point and must face the carry look point; a dot product above
        // 0.999 allows less than three degrees between the two directions.
        var look = f.Host.Scene.FindWithTag(Tags.CarryLook)!.transform.position - body.transform.position;
        Assert.True(Vector3.Dot(Vector3.Normalize(look), body.transform.forward) > 0.999f);

        f.Tap(KeyCode.Q);
        // Q frees the player's flag at once, but the body and the carry animation hold on until
        // the delay is over. The checks at about 0.17 and 0.22 seconds bracket the fifth of a
        // second.
        Assert.False(GameManager.isCarry);
        Assert.True(body.isCarry);
        Assert.True(f.Anim.GetBool(AnimParams.Carry));
        f.Host.StepSeconds(0.17f);
        Assert.True(body.isCarry);
        Assert.True(InteractionFixture.AnimOf(body).enabled);
        f.Host.StepSeconds(0.05f);
        Assert.False(body.isCarry);
        Assert.False(f.Anim.GetBool(AnimParams.Carry));
        Assert.False(InteractionFixture.AnimOf(body).enabled);

        // It falls from the carry point and lies on the floor, where it can be picked up again.
        f.Host.StepSeconds(3f);
        Assert.InRange(body._hips!.position.Y, 0.03f, 0.45f);
        StandFromHips(f, body, 1.2f);
        f.Host.Step();
        f.Tap(KeyCode.E);
        Assert.True(body.isCarry);
    }

    [Fact]
    public void With_two_bodies_in_reach_one_press_picks_up_one()
    {
        using var f = new InteractionFixture();
        var first = KillInFront(f, f.AddStudent(new Vector3(0.5f, 0, 1.2f)));
        var second = KillInFront(f, f.AddStudent(new Vector3(-0.5f, 0, 1.2f)));
        var between = (first._hips!.position + second._hips!.position) / 2f;
        // Standing 0.6 behind the midpoint puts both hips within reach, which the two distance
        // checks confirm before E is pressed.
        f.PlacePlayer(new Vector3(between.X, f.Player.transform.position.Y, between.Z - 0.6f), between);
        f.Host.Step();
        Assert.True(Vector3.Distance(f.Player.transform.position, first._hips.position) < Carry.Reach);
        Assert.True(Vector3.Distance(f.Player.transform.position, second._hips.position) < Carry.Reach);

        f.Tap(KeyCode.E);
        // Exactly one body may be carried, whichever it is. The second press must not add the
        // other one or drop the first.
        Assert.True(first.isCarry ^ second.isCarry);
        f.Tap(KeyCode.E);
        Assert.True(first.isCarry ^ second.isCarry);
    }

    [Fact]
    public void No_pick_up_during_a_kill_or_a_talk()
    {
        using var f = new InteractionFixture();
        var body = KillInFront(f, f.AddStudent(new Vector3(0, 0, 1.2f)));
        StandFromHips(f, body, 1f);
        foreach (var busy in (ReadOnlySpan<int>)[0, 1, 2])
        {
            // Exactly one flag is up in each round, so each one has to block the pick-up alone.
            // Riding is covered as well as killing and talking.
            GameManager.isKill = busy == 0;
            GameManager.isTalk = busy == 1;
            GameManager.isRide = busy == 2;
            f.Tap(KeyCode.E);
            Assert.False(body.isCarry);
        }
    }

    [Fact]
    public void Without_carry_points_on_the_player_one_line_names_each_missing_tag_and_bodies_are_not_offered()
    {
        using var f = new Students.StudentFixture();
        using var log = LogCapture.Start();
        var npc = f.AddStudent(new Vector3(0, 0, 1));
        // Two more students bring more Carry components into the scene, so a warning logged per
        // body would show up as repeated lines.
        f.AddStudent(new Vector3(3, 0, 1));
        f.AddStudent(new Vector3(-3, 0, 1));
        // Marked dead directly, because only the offer of a body matters here and no kill has to
        // be played.
        npc.GetComponent<KillNpc>()!.isDead = true;
        f.Host.Input.Hold(KeyCode.E);
        f.Host.Step(3);
        Assert.False(npc.GetComponent<Carry>()!.isCarry);
        Assert.Single(log.Lines, l => l.Contains("Carry") && l.Contains("'carry'"));
        Assert.Single(log.Lines, l => l.Contains("Carry") && l.Contains("'carry look'"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error"));
    }
}
