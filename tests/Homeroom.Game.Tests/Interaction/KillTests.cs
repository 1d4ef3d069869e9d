/*
 * Checks what a kill does to the player, the victim, the sound and any onlookers. Each test arms
 * the player, steps one frame so the student in front can be offered, and taps F; the rest of the
 * kill runs on timers as the host is stepped. The poses start about 0.2 s after the key, and at
 * about 1.2 s the victim's animator is switched off and the player is released. Checks sit just
 * before and just after those moments, so a change to the timing has to be matched here.
 */
using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Tests.Interaction;

public sealed class KillTests
{
    [Fact]
    public void The_kill_pins_the_player_plays_the_poses_and_drops_a_rag_doll_on_its_timeline()
    {
        using var log = LogCapture.Start();
        using var f = new InteractionFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 1.2f));
        var kill = npc.GetComponent<KillNpc>()!;
        var anim = InteractionFixture.AnimOf(npc);
        // The victim is seated first so that the later check on Sit can tell a cleared flag from
        // one that was not set.
        anim.SetBool(AnimParams.Sit, true);
        f.Weapons.isArmed = true;
        f.Host.Step();
        // Taken before F because the kill moves the player to _killPos; the facing check further
        // down needs the spot where the player stood.
        var standing = f.Player.transform.position;
        var rotation = f.Player.transform.rotation;

        f.Tap(KeyCode.F);
        // 0 s
        Assert.True(kill.isDead);
        Assert.Equal(Tags.Dead, npc.tag);
        Assert.True(GameManager.isKill);
        Assert.False(anim.GetBool(AnimParams.Sit));
        Assert.False(kill._letra!.activeSelf);
        Assert.False(f.Controller.enabled);
        Assert.False(npc.GetComponent<NavMeshAgent>()!.enabled);
        Assert.False(npc.GetComponent<CapsuleCollider>()!.enabled);
        Assert.All(npc.GetComponent<Carry>()!._rigids, b => Assert.True(b.useGravity));
        Assert.Equal(kill._killPos!.position, f.Player.transform.position);
        Assert.Equal(rotation, f.Player.transform.rotation);
        var toStanding = standing - npc.transform.position;
        // Height is dropped so that only the heading counts. A dot product above 0.999 means the
        // victim faces the player's old position to within about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toStanding.X, 0, toStanding.Z)), npc.transform.forward) > 0.999f);
        Assert.False(f.Anim.GetBool(AnimParams.Kill));
        Assert.Single(log.Lines, "Kill");

        // 0.18 s is just short of the 0.2 s mark, and the next 0.04 s carries the clock to 0.22 s,
        // just past it.
        f.Host.StepSeconds(0.18f);
        Assert.False(f.Anim.GetBool(AnimParams.Kill));
        f.Host.StepSeconds(0.04f);
        // 0.2 s
        Assert.True(f.Anim.GetBool(AnimParams.Kill));
        Assert.True(anim.GetBool(AnimParams.Dead));

        // This brings the clock to about 1.17 s, where the victim is still animated and no blood
        // is counted; 0.05 s more crosses 1.2 s.
        f.Host.StepSeconds(0.95f);
        Assert.True(GameManager.isKill);
        Assert.True(anim.enabled);
        Assert.Equal(0, BloodManager._blood);
        f.Host.StepSeconds(0.05f);
        // 1.2 s
        Assert.False(anim.enabled);
        Assert.True(f.Controller.enabled);
        Assert.False(f.Anim.GetBool(AnimParams.Kill));
        Assert.False(GameManager.isKill);
        Assert.Equal(1, BloodManager._blood);

        // Nobody gets back up, and the body is not offered again.
        f.Weapons.isArmed = true;
        // The weapon is set in hand again, so F having no effect comes from the body being refused
        // and not from an unarmed player.
        f.Tap(KeyCode.F);
        Assert.Equal(1, BloodManager._blood);
        Assert.False(GameManager.isKill);
    }

    [Fact]
    public void The_kill_sound_plays_once_per_kill_and_is_ready_again_for_the_next()
    {
        using var f = new InteractionFixture();
        var first = f.AddStudent(new Vector3(0, 0, 1.2f));
        var second = f.AddStudent(new Vector3(3, 0, 1.2f));
        var latch = f.Player.GetComponentInChildren<KillSound>()!;
        var source = latch.GetComponent<Homeroom.Engine.Audio.AudioSource>()!;
        // The second pass starts from wherever the first kill left the player and only turns
        // towards the next student. It fails if the latch or the sound is still held over from the
        // first pass.
        foreach (var npc in new[] { first, second })
        {
            f.PlacePlayer(f.Player.transform.position, npc.transform.position);
            f.Weapons.isArmed = true;
            f.Host.Step();
            f.Tap(KeyCode.F);
            Assert.True(npc.GetComponent<KillNpc>()!.isDead);
            Assert.False(source.isPlaying);
            f.Host.StepSeconds(0.22f);
            Assert.True(latch.isKill);
            Assert.True(source.isPlaying);
            // The latch drops by about 1.22 s, with the kill pose, while the sound is given until
            // about 2.22 s to end.
            f.Host.StepSeconds(1f);
            Assert.False(f.Anim.GetBool(AnimParams.Kill));
            Assert.False(latch.isKill);
            f.Host.StepSeconds(1f);
            Assert.False(source.isPlaying);
        }
    }

    [Theory]
    [InlineData(5f, false, true)]
    [InlineData(9.9f, false, true)]
    [InlineData(10.1f, false, false)]
    [InlineData(5f, true, false)]
    public void A_living_student_who_sees_a_kill_start_runs_away(float distance, bool wallBetween, bool flees)
    {
        using var f = new InteractionFixture();
        var victim = f.AddStudent(new Vector3(0, 0, 1.2f));
        // The witness shares the victim's Z, so the distance is exactly the gap between them, and
        // the rows at 9.9 and 10.1 place the limit close to 10. Students are created facing the
        // player, so the witness looks towards the kill.
        var witness = f.AddStudent(new Vector3(distance, 0, 1.2f));
        if (wallBetween)
        {
            // The wall stands halfway along and covers Z from -0.8 to 3.2, so it cuts the
            // witness's view of the victim and of the spot where the player stood.
            new Content.Level.LevelBuilder(f.Host.Scene, "Wall")
                .Box(new Vector3(distance / 2f, 1.5f, 1.2f), new Vector3(0.2f, 3f, 4f), Color.Gray, Content.Level.Surface.Plain).Build();
        }
        f.Weapons.isArmed = true;
        f.Host.Step();
        f.Tap(KeyCode.F);
        Assert.True(victim.GetComponent<KillNpc>()!.isDead);
        Assert.Equal(flees, witness.isAway);
        Assert.Equal(flees, witness.isReact);
        Assert.False(victim.isAway);
    }
}
