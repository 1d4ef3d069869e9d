/*
 * Loads the whole school scene and checks that the pause panel and the mission giver share one
 * text label, so what the giver writes shows in the panel without being copied.
 */
using Homeroom.Game.School;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Tests.Day;

public sealed class MissionInPauseTests
{
    [Fact]
    public void The_school_pause_panel_shows_the_mission_the_giver_writes()
    {
        using var host = GameHost.School();
        host.Step(3);
        PauseMenu? pause = null;
        Quests? quests = null;
        foreach (var obj in host.Scene.Objects)
        {
            // Keeps the first match of each type while the loop goes on through the scene.
            pause ??= obj.GetComponent<PauseMenu>();
            quests ??= obj.GetComponent<Quests>();
        }
        Assert.NotNull(pause);
        Assert.NotNull(quests);
        Assert.Same(pause._missionText, quests._missionText);
        Assert.Equal(Quests.TextNone, pause._missionText!.text);

        // Called directly, without opening the chat, because only the text it leads to matters
        // here.
        quests.nextMission();
        host.Step(3);
        Assert.Equal(Quests.TextChat, pause._missionText.text);
    }
}
