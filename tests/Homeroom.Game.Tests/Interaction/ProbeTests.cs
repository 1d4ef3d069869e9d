/*
 * Checks which action the player is offered on the student being faced, and that the keys and
 * markers agree with it. A test sets the state flags directly, steps the host so the probe runs,
 * then reads the PlayerRaycast statics and the two markers: _letra for the kill and _letraE for
 * the talk. Those statics outlive a frame in which nothing is hit, so a true flag alone does not
 * mean a student is in front of the player.
 */
using System.Numerics;
using Homeroom.Game.Interaction;
using Homeroom.Game.School;

namespace Homeroom.Game.Tests.Interaction;

public sealed class ProbeTests
{
    public enum Offer { Nothing, Kill, Talk }

    /// <summary>
    /// Being seated or having fled rules out a talk but not a kill, as the second row shows. A dead
    /// student, a ride, a kill in progress or an open talk rules out both.
    /// </summary>
    [Theory]
    //          armed  dead   seated fled   ride   kill   talk
    [InlineData(true, false, false, false, false, false, false, Offer.Kill)]
    [InlineData(true, false, true, true, false, false, false, Offer.Kill)]
    [InlineData(false, false, false, false, false, false, false, Offer.Talk)]
    [InlineData(false, false, true, false, false, false, false, Offer.Nothing)]
    [InlineData(false, false, false, true, false, false, false, Offer.Nothing)]
    [InlineData(true, true, false, false, false, false, false, Offer.Nothing)]
    [InlineData(false, true, false, false, false, false, false, Offer.Nothing)]
    [InlineData(true, false, false, false, true, false, false, Offer.Nothing)]
    [InlineData(false, false, false, false, false, true, false, Offer.Nothing)]
    [InlineData(false, false, false, false, false, false, true, Offer.Nothing)]
    public void The_student_faced_is_offered_for_a_kill_or_a_talk_by_the_state(bool armed, bool dead, bool seated, bool fled,
        bool ride, bool kill, bool talk, Offer expected)
    {
        using var f = new InteractionFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 1f));
        // Start from the opposite of what is expected, so a flag that is never written fails.
        PlayerRaycast.isColliderInStudant = expected != Offer.Kill;
        PlayerRaycast.isColliderTalk = expected != Offer.Talk;
        f.Weapons.isArmed = armed;
        npc.GetComponent<KillNpc>()!.isDead = dead;
        InteractionFixture.AnimOf(npc).SetBool(AnimParams.Sit, seated);
        npc.isAway = fled;
        GameManager.isRide = ride;
        GameManager.isKill = kill;
        GameManager.isTalk = talk;
        // Close by, a marker keeps its state, so only the probe can show it this frame.
        npc.GetComponent<Talk>()!.LetraDe();

        // One frame is enough for the probe to write both flags and set the markers from the state
        // above.
        f.Host.Step();

        Assert.Equal(expected == Offer.Kill, PlayerRaycast.isColliderInStudant);
        Assert.Equal(expected == Offer.Talk, PlayerRaycast.isColliderTalk);
        Assert.Equal(expected == Offer.Kill, npc.GetComponent<KillNpc>()!._letra!.activeSelf);
        // Over a body within reach the same marker offers the pick-up instead.
        bool pickUp = dead && !armed && !ride && !kill && !talk;
        // The unarmed row with a dead student expects Nothing, yet its marker must show, because
        // the same label serves for picking up the body.
        Assert.Equal(expected == Offer.Talk || pickUp, npc.GetComponent<Talk>()!._letraE!.GetComponent<WorldLabel>()!.enabled);

        // The key of the offer acts; the other key does nothing.
        f.Tap(KeyCode.F);
        // Both keys are tapped in every row. Where a kill is offered, F kills and E must then not
        // open a talk; where a talk is offered, F must do nothing before E opens it.
        f.Tap(KeyCode.E);
        // Rows that start with a dead student would otherwise read as a kill, so isDead counts
        // only if the test did not set it.
        Assert.Equal(expected == Offer.Kill, npc.GetComponent<KillNpc>()!.isDead && !dead);
        Assert.Equal(expected == Offer.Talk, npc.GetComponent<Talk>()!.isTalking);
    }

    [Fact]
    public void A_ray_that_hits_nothing_leaves_the_flags_as_they_were_and_ignores_the_keys()
    {
        using var f = new InteractionFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 1f));
        f.Weapons.isArmed = true;
        f.Host.Step();
        // The flag has to be true before the player turns away, or its staying true afterwards
        // would prove nothing.
        Assert.True(PlayerRaycast.isColliderInStudant);

        // The player turns round to open floor, so the ray finds no student. F is then ignored
        // although the flag still says a kill is on offer.
        f.PlacePlayer(f.Player.transform.position, new Vector3(0, 0, -5));
        f.Tap(KeyCode.F);
        Assert.True(PlayerRaycast.isColliderInStudant);
        Assert.False(npc.GetComponent<KillNpc>()!.isDead);
        Assert.False(GameManager.isKill);
    }

    /// <summary>
    /// The kill marker has the shorter reach, ending between 1.3 and 1.32, while the talk marker's
    /// ends between 1.48 and 1.52.
    /// </summary>
    [Theory]
    [InlineData(true, 1.3f, true)]
    [InlineData(true, 1.32f, false)]
    [InlineData(false, 1.48f, true)]
    [InlineData(false, 1.52f, false)]
    public void Markers_show_only_close_to_the_student(bool armed, float distance, bool shown)
    {
        using var f = new InteractionFixture();
        // The student starts 5 units away, so a marker seen later must have been switched on by
        // the move closer.
        var npc = f.AddStudent(new Vector3(0, 0, 5f));
        f.Weapons.isArmed = armed;
        var agent = npc.GetComponent<Homeroom.Engine.Navigation.NavMeshAgent>()!;
        // With the agent off, the student stays exactly where it is put; the rows differ by as
        // little as 0.02, so a small correction of its position could change the result. The exact
        // distance check after stepping confirms it.
        agent.enabled = false;
        var p = f.Player.transform.position;
        npc.transform.position = p + new Vector3(0, 0, distance);
        f.Host.Step(2);
        Assert.Equal(distance, Vector3.Distance(npc.transform.position, f.Player.transform.position));

        var kill = npc.GetComponent<KillNpc>()!._letra!;
        var prompt = npc.GetComponent<Talk>()!._letraE!.GetComponent<WorldLabel>()!;
        Assert.Equal(armed && shown, kill.activeSelf);
        Assert.Equal(!armed && shown, prompt.enabled);
    }

    [Fact]
    public void While_armed_the_prompt_marker_is_hidden_at_the_end_of_every_frame()
    {
        using var f = new InteractionFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 1f));
        f.Host.Step();
        var prompt = npc.GetComponent<Talk>()!._letraE!.GetComponent<WorldLabel>()!;
        // The prompt must be showing while unarmed, so that its absence later comes from the
        // weapon.
        Assert.True(prompt.enabled);
        f.Weapons.isArmed = true;
        f.Host.Step(2);
        Assert.False(prompt.enabled);
        Assert.True(npc.GetComponent<KillNpc>()!._letra!.activeSelf);
    }
}
