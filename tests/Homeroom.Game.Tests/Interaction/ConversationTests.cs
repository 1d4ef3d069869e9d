/*
 * Exercises a conversation from the key that opens it to the moment it closes, driving a headless
 * host frame by frame with simulated keys. Most tests start from Opened, which leaves the talk
 * open and ready for a line; a tapped key then speaks, and stepping the host runs down that line's
 * time. Results are read from the Talk component, the talk bar and the statics GameManager and
 * Statics, which the fixture resets when it is created and disposed. Each test must therefore
 * dispose its fixture, or its state reaches the next one.
 */
using System.Numerics;
using Homeroom.Game.Frontend;
using Homeroom.Game.School;
using Homeroom.Game.Students;

namespace Homeroom.Game.Tests.Interaction;

public sealed class ConversationTests
{
    /// <summary>A student in front of the player with the conversation opened by E and its first second over.</summary>
    private static (InteractionFixture f, NPC npc, Talk talk) Opened()
    {
        // Ownership of the fixture passes to the caller, which disposes it through its own using
        // variable.
        var f = new InteractionFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 1f));
        f.Tap(KeyCode.E);
        var talk = npc.GetComponent<Talk>()!;
        Assert.True(talk.isTalking);
        Assert.True(GameManager.isTalk);
        Assert.True(f.Hud!.activeSelf);
        Assert.False(f.Controller.enabled);
        // Lines are not taken during the first second, so 1.05 s leaves the talk just ready for a
        // key.
        f.Host.StepSeconds(1.05f);
        return (f, npc, talk);
    }

    /// <summary>
    /// Each row gives the key, the line it puts on the bar, the student's answer (null where none
    /// is checked) and the seconds until the talk closes.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.C, "Hi!", "Hi ", 5f)]
    [InlineData(KeyCode.F, "You look beautiful today!", "Thanks", 12f)]
    [InlineData(KeyCode.E, "Follow Me", "Ok", 5f)]
    [InlineData(KeyCode.Q, "Bye", null, 1f)]
    [InlineData(KeyCode.Space, "Ok", null, 1f)]
    public void Each_line_is_said_answered_and_closes_the_conversation_after_its_time(KeyCode key, string line, string? answer,
        float seconds)
    {
        var (f, npc, talk) = Opened();
        using var _ = f;
        // The Space row runs with _letter set, and the last assertion checks that the flag is
        // still set once the talk has closed.
        GameManager._letter = key == KeyCode.Space;
        f.Tap(key);
        Assert.Equal(line, f.Bar);
        Assert.True(talk._time);

        // The two steps bracket the closing time: for C, 4.9 s after the tap the answer shows and
        // the talk is open, and at 5.1 s it is closed. The count still being 0 at the first check
        // shows that a talk is counted when it ends, not when the line is spoken.
        f.Host.StepSeconds(seconds - 0.1f);
        if (answer != null)
        {
            Assert.Equal(answer, f.Bar);
        }
        Assert.True(talk.isTalking);
        Assert.Equal(0, Statics.TalkStudants);

        f.Host.StepSeconds(0.2f);
        Assert.False(talk.isTalking);
        Assert.False(talk._time);
        Assert.False(GameManager.isTalk);
        Assert.Equal("", f.Bar);
        Assert.False(f.Hud!.activeSelf);
        Assert.True(f.Controller.enabled);
        Assert.Equal(1, Statics.TalkStudants);
        Assert.Equal(key == KeyCode.E, npc.isPlayerFollow);
        Assert.True(GameManager._letter || key != KeyCode.Space);
    }

    [Fact]
    public void Keys_held_together_all_speak_in_order_and_each_line_closes_and_counts()
    {
        // All three keys are down in the same frame, so each line starts its own timer and the bar
        // keeps the text written last, that of Q.
        var (f, _, talk) = Opened();
        using var __ = f;
        f.Host.Input.Hold(KeyCode.C);
        f.Host.Input.Hold(KeyCode.F);
        f.Host.Input.Hold(KeyCode.Q);
        f.Host.Step();
        f.Host.Input.Release(KeyCode.C);
        f.Host.Input.Release(KeyCode.F);
        f.Host.Input.Release(KeyCode.Q);
        Assert.Equal("Bye", f.Bar);
        Assert.True(talk._hi);
        Assert.True(talk._com);

        // The timers end separately, at 1 s for Q, 5 s for C and 12 s for F. The checks fall at
        // about 1.1, 5.1 and 12.1 s, and the count rises by one at each.
        f.Host.StepSeconds(1.1f);
        Assert.Equal(1, Statics.TalkStudants);
        f.Host.StepSeconds(4f);
        Assert.Equal(2, Statics.TalkStudants);
        f.Host.StepSeconds(7f);
        Assert.Equal(3, Statics.TalkStudants);
    }

    [Fact]
    public void Lines_wait_for_the_first_second_and_E_held_from_the_opening_asks_to_follow()
    {
        using var f = new InteractionFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 1f));
        var talk = npc.GetComponent<Talk>()!;
        // E stays down throughout, so the same press opens the talk and, once the first second is
        // over, asks the student to follow. That shows a held key is enough and no new press is
        // needed.
        f.Host.Input.Hold(KeyCode.E);
        f.Host.StepSeconds(0.9f);
        Assert.True(talk.isTalking);
        Assert.False(talk._time);
        f.Host.StepSeconds(0.2f);
        f.Host.Input.Release(KeyCode.E);
        Assert.Equal("Follow Me", f.Bar);
    }

    [Fact]
    public void Greeting_and_compliment_are_said_once_per_student_and_follow_toggles_until_asked_again()
    {
        var (f, npc, talk) = Opened();
        using var _ = f;
        Assert.Null(Name._PlayerName);
        f.Tap(KeyCode.C);
        f.Host.StepSeconds(5.1f);
        Assert.Equal(1, Statics.TalkStudants);

        // Open again: C is spent, so it says nothing; E asks the student to follow.
        f.PlacePlayer(f.Player.transform.position, npc.transform.position);
        f.Tap(KeyCode.E);
        f.Host.StepSeconds(1.05f);
        f.Tap(KeyCode.C);
        // _time is true while a line is running, so false here means the second C started nothing
        // and the talk is still free to take E.
        Assert.False(talk._time);
        f.Tap(KeyCode.E);
        Assert.Equal("Follow Me", f.Bar);
        f.Host.StepSeconds(5.1f);
        Assert.True(npc.isPlayerFollow);

        f.PlacePlayer(f.Player.transform.position, npc.transform.position);
        f.Tap(KeyCode.E);
        f.Host.StepSeconds(1.05f);
        f.Tap(KeyCode.E);
        // Asking a following student again blanks the bar to a single space and clears
        // isPlayerFollow in the same frame, whereas the first request is checked once its line has
        // ended.
        Assert.Equal(" ", f.Bar);
        Assert.False(npc.isPlayerFollow);
        f.Host.StepSeconds(1.1f);
        Assert.False(talk.isTalking);
        // One count each for the greeting, the request to follow and the request to stop; the
        // spent C added nothing.
        Assert.Equal(3, Statics.TalkStudants);
    }

    [Fact]
    public void A_scene_without_the_talk_HUD_logs_one_line_for_it_and_conversations_still_run()
    {
        // Capture starts before the fixture so that messages logged while the scene and students
        // are set up are caught too.
        using var log = LogCapture.Start();
        using var f = new InteractionFixture(withHud: false);
        var npc = f.AddStudent(new Vector3(0, 0, 1f));
        f.AddStudent(new Vector3(3, 0, 1f));
        f.AddStudent(new Vector3(-3, 0, 1f));
        f.Tap(KeyCode.E);
        f.Host.StepSeconds(1.05f);
        f.Tap(KeyCode.Q);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(1, Statics.TalkStudants);
        Assert.False(npc.GetComponent<Talk>()!.isTalking);
        // Three students share the scene, so a single line per missing object shows that the
        // message is not repeated for each student.
        Assert.Single(log.Lines, l => l.Contains("Talk") && l.Contains("'TalkHUD'"));
        Assert.Single(log.Lines, l => l.Contains("Talk") && l.Contains("'TalkBar'"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error"));
    }
}
