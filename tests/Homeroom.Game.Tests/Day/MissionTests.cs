/*
 * Tests the mission giver from loading its stored state, through the chat and acceptance, to the
 * reward. Tests prepare the store first and then build the day fixture with keepStore, so the
 * giver reads those values when it is added. Progress comes from statics which other game code
 * would normally raise, and here the tests set them directly. The chat and the reward show run on
 * timers, so the waits are chosen to land just after each change.
 */
using Homeroom.Engine.Settings;
using Homeroom.Game.School;

namespace Homeroom.Game.Tests.Day;

public sealed class MissionTests
{
    [Theory]
    [InlineData(null, null, 0, false, 0)]
    [InlineData(1, 1, 1, true, 0)]
    [InlineData(2, 0, 2, false, 0)]
    [InlineData(1, 2, 1, false, 1)]
    [InlineData("two", 1, 0, true, 1)]
    [InlineData(1.5f, 1, 0, true, 1)]
    [InlineData(-3, "yes", 0, false, 2)]
    public void Stored_mission_and_progress_load_as_stored_or_as_none_with_one_line_each(object? mission, object? making,
        int expectedMission, bool expectedMaking, int lines)
    {
        GlobalState.Reset();
        Store(SavedKeys.Mission, mission);
        Store(SavedKeys.MakeMission, making);
        // Started before the giver is added, because the warnings are written while it loads.
        using var log = LogCapture.Start();
        using var day = new DayFixture(keepStore: true);
        var quests = day.AddGiver();

        Assert.Equal(expectedMission, quests._mission);
        Assert.Equal(expectedMaking, quests.isMaking);
        Assert.Equal(lines, log.Lines.Count(l => l.Contains(nameof(Quests))));
        // Both are written back as whole numbers every frame.
        Assert.Equal(expectedMission, SettingsStore.GetInt(SavedKeys.Mission, -1));
        Assert.Equal(expectedMaking ? 1 : 0, SettingsStore.GetInt(SavedKeys.MakeMission, -1));
    }

    [Fact]
    public void The_chat_mission_opens_with_E_in_the_volume_is_accepted_and_pays_20_after_five_conversations_with_a_waving_show()
    {
        using var day = new DayFixture();
        var quests = day.AddGiver();
        Assert.Equal(Quests.TextNone, day.Hud.MissionText.text);
        Assert.Equal("10 ¥", day.MoneyText);

        day.Host.HoldFor(KeyCode.E, 3);
        Assert.True(quests.isChatting);
        Assert.False(day.Controller.enabled);
        Assert.True(day.Anim.GetBool(AnimParams.Hi));
        Assert.Equal(Quests.LineHi, quests._text!.text);
        Assert.True(quests._chatMenu!.activeSelf);
        // The greeting gives way to the ready line within 2.6 s, and the offer's background
        // follows within 2 s more. The test of early completion waits 4.6 s, the sum of both.
        day.Host.StepSeconds(2.6f);
        Assert.Equal(Quests.LineReady, quests._text.text);
        Assert.False(day.Anim.GetBool(AnimParams.Hi));
        Assert.False(quests._background!.activeSelf);
        day.Host.StepSeconds(2f);
        Assert.True(quests._background.activeSelf);

        // Accepts the offer, as the chat's button would.
        quests.nextMission();
        day.Host.Step();
        Assert.Equal(Quests.LineAccepted, quests._text.text);
        Assert.True(quests.isMaking);
        Assert.Equal(1, SettingsStore.GetInt(SavedKeys.MakeMission));
        // Just past the 3 s for which the accepted line stays before the chat closes and control
        // returns.
        day.Host.StepSeconds(3.1f);
        Assert.False(quests.isChatting);
        Assert.False(quests._chatMenu.activeSelf);
        Assert.True(day.Controller.enabled);
        Assert.Equal(Quests.TextChat, day.Hud.MissionText.text);

        // One short of the five conversations needed: a full second must pass without completing
        // the mission.
        Statics.TalkStudants = 4;
        day.Host.StepSeconds(1f);
        Assert.True(quests.isMaking);
        Statics.TalkStudants = 5;
        day.Host.Step(2);
        Assert.False(quests.isMaking);
        Assert.Equal(1, quests._mission);
        Assert.Equal("30 ¥", day.MoneyText);
        // The reward show swaps cameras and takes control away while the player waves. The 2.5 s
        // wait below is enough for all of it to be undone.
        Assert.False(quests._mainCamera!.gameObject.activeSelf);
        Assert.True(quests._cam!.gameObject.activeSelf);
        Assert.True(day.Anim.GetBool(AnimParams.Hi));
        Assert.False(day.Controller.enabled);
        Assert.Equal(Quests.TextNone, day.Hud.MissionText.text);

        day.Host.StepSeconds(2.5f);
        Assert.True(quests._mainCamera.gameObject.activeSelf);
        Assert.False(quests._cam.gameObject.activeSelf);
        Assert.False(day.Anim.GetBool(AnimParams.Hi));
        Assert.True(day.Controller.enabled);
        Assert.Equal(1, SettingsStore.GetInt(SavedKeys.Mission));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_condition_met_before_accepting_completes_the_mission_during_the_acceptance_wait(int mission)
    {
        GlobalState.Reset();
        SettingsStore.SetInt(SavedKeys.Mission, mission);
        using var day = new DayFixture(keepStore: true);
        var quests = day.AddGiver();
        Statics.TalkStudants = 7;
        // Each mission gets its own condition alone: seven conversations for mission 0, the left
        // letter for mission 1. The talk count is cleared for mission 1 so that it can't be what
        // completes it.
        GameManager.isLeavedLetter = mission == 1;
        if (mission == 1)
        {
            Statics.TalkStudants = 0;
        }
        day.Host.HoldFor(KeyCode.E, 3);
        day.Host.StepSeconds(4.6f);

        quests.nextMission();
        day.Host.Step(2);
        Assert.Equal(mission + 1, quests._mission);
        Assert.False(quests.isMaking);
        Assert.Equal("30 ¥", day.MoneyText);
        // The chat still closes at the end of its 3 s wait.
        Assert.True(quests.isChatting);
        day.Host.StepSeconds(3.1f);
        Assert.False(quests.isChatting);
    }

    [Fact]
    public void The_chat_stays_shut_while_carrying_riding_in_progress_or_when_every_mission_is_done()
    {
        GlobalState.Reset();
        // Missions 0 and 1 are the ones that can be done, so 2 means that none is left to offer.
        SettingsStore.SetInt(SavedKeys.Mission, 2);
        using var day = new DayFixture(keepStore: true);
        var quests = day.AddGiver();
        day.Host.HoldFor(KeyCode.E, 5);
        Assert.False(quests.isChatting);

        // A mission is on offer again, so from here on the flag under test is what keeps the chat
        // shut. Each flag is cleared before the next is set, so that no two hide each other's
        // effect.
        quests._mission = 0;
        GameManager.isCarry = true;
        day.Host.HoldFor(KeyCode.E, 5);
        Assert.False(quests.isChatting);
        GameManager.isCarry = false;
        GameManager.isRide = true;
        day.Host.HoldFor(KeyCode.E, 5);
        Assert.False(quests.isChatting);
        GameManager.isRide = false;
        quests.isMaking = true;
        day.Host.HoldFor(KeyCode.E, 5);
        Assert.False(quests.isChatting);
    }

    /// <summary>
    /// Stores the value under its runtime type, so a test can plant a wrong one. Null matches no
    /// case and leaves the key absent.
    /// </summary>
    private static void Store(string key, object? value)
    {
        switch (value)
        {
            case int i: SettingsStore.SetInt(key, i); break;
            case float f: SettingsStore.SetFloat(key, f); break;
            case string s: SettingsStore.SetString(key, s); break;
        }
    }
}
