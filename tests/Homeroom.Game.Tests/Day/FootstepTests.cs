/*
 * Tests which footstep sound comes next and that walking sets footsteps off. Two tests use a bare
 * object with six clips and call Walk by hand, reading the audio source's clip before a step and
 * after a wait. The clip for the following step is chosen a short while after Walk, so the time
 * between calls decides whether the sound changes. The last test holds W on the real player
 * instead.
 */
using Homeroom.Engine.Audio;
using Homeroom.Game.Content.Sounds;
using Homeroom.Game.Core;
using Homeroom.Game.Tests.Core;

namespace Homeroom.Game.Tests.Day;

public sealed class FootstepTests
{
    [Fact]
    public void The_first_step_is_sound_1_and_over_many_steps_1_and_5_come_a_quarter_each_the_others_an_eighth()
    {
        using var host = new HeadlessHost();
        var steps = Steps(host);
        var counts = new Dictionary<AudioClip, int>();
        const int Total = 4000;
        for (int i = 0; i < Total; i++)
        {
            // Read before Walk, so this is the clip which the coming step plays. The next one is
            // picked during the wait below.
            var played = steps.WalkSound!.clip!;
            if (i == 0)
            {
                Assert.Same(steps.WalkS1, played);
            }
            counts[played] = counts.GetValueOrDefault(played) + 1;
            steps.Walk();
            host.StepSeconds(0.25f);
        }
        Assert.Equal(6, counts.Count);
        foreach (var (clip, count) in counts)
        {
            // Two clips at a quarter and four at an eighth add up to one. Of 4000 steps that is
            // 1000 or 500, and as the choice is random, 850 to 1150 or 425 to 575 passes.
            float expected = clip == steps.WalkS1 || clip == steps.WalkS5 ? Total / 4f : Total / 8f;
            Assert.InRange(count, expected * 0.85f, expected * 1.15f);
        }
    }

    [Fact]
    public void A_step_a_tenth_of_a_second_after_the_last_repeats_its_sound()
    {
        using var host = new HeadlessHost();
        var steps = Steps(host);
        for (int i = 0; i < 50; i++)
        {
            var first = steps.WalkSound!.clip;
            steps.Walk();
            host.StepSeconds(0.1f);
            Assert.Same(first, steps.WalkSound.clip);
            steps.Walk();
            // Long enough for a new clip to be picked, so each round starts from a settled one.
            host.StepSeconds(0.4f);
        }
    }

    [Fact]
    public void Walking_plays_steps_from_the_gait_footfalls()
    {
        using var player = new PlayerFixture();
        var steps = player.Player.GetComponent<WalkNew>()!;
        bool played = false;
        player.Host.Input.Hold(KeyCode.W);
        for (int i = 0; i < 90; i++)
        {
            player.Host.Step();
            // Gathered over all the frames, since a short sound may have ended before the last
            // one.
            played |= steps.WalkSound!.isPlaying;
        }
        Assert.True(played);
    }

    private static WalkNew Steps(HeadlessHost host)
    {
        WalkNew steps = null!;
        host.Load(scene =>
        {
            var go = new GameObject(scene, "Feet");
            steps = go.AddComponent<WalkNew>();
            steps.WalkSound = go.AddComponent<AudioSource>();
            // The clip names skip 2, so indices 0 to 5 go to 1 and 3 to 7. Each needs a clip of
            // its own, or the count of six different sounds fails.
            steps.WalkS1 = GameSounds.Footstep(0);
            steps.WalkS3 = GameSounds.Footstep(1);
            steps.WalkS4 = GameSounds.Footstep(2);
            steps.WalkS5 = GameSounds.Footstep(3);
            steps.WalkS6 = GameSounds.Footstep(4);
            steps.WalkS7 = GameSounds.Footstep(5);
        });
        host.Step();
        return steps;
    }
}
