/*
 * Plays one online session between this process and a second game process that connects to this
 * process's server, as a single long test. Each step waits through the fixture until something
 * shows, either in this scene or in a line the peer prints, and then asserts on it. The steps
 * build on each other: both characters must exist before movement, chat and outfits can be
 * checked, and this player leaves last, after which the peer has to report that and exit.
 */
using Homeroom.Engine.Scenes;
using Homeroom.Game.Core;
using Homeroom.Game.Customization;
using Homeroom.Game.Online;

namespace Homeroom.Game.Tests.OnlinePlay;

/// <summary>Two real game clients over loopback sockets: this process and a peer process, on this process's server.</summary>
public sealed class TwoClientTests : IDisposable
{
    private readonly OnlineFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Two_players_meet_in_the_school_see_each_other_chat_change_outfits_and_part()
    {
        _game.EnterSchool("Aiko", "Classroom", create: true);
        using var ben = new PeerProcess(_game.Port, "Classroom", "Ben");
        // The wait also ends when the peer exits, so a peer that dies early fails in Expect with
        // its transcript instead of being waited on for a line that can no longer come.
        void Heard(string prefix) => _game.Until(() => ben.Said(prefix) != null || ben.HasExited, $"the peer says '{prefix}'");
        void Expect(string prefix)
        {
            Heard(prefix);
            Assert.True(ben.Said(prefix) != null, ben.Transcript);
        }

        var benCharacter = _game.Until(() => _game.CharacterOf("Ben"), "Ben's character appears here");
        var mine = _game.MyCharacter()!;
        Expect("seen Aiko");
        _game.For(TimeSpan.FromSeconds(0.2));
        Assert.Equal("Ben", benCharacter.GetComponentInChildren<PlayerName>()!._textName!.text);
        Assert.Equal("", mine.GetComponentInChildren<PlayerName>()!._textName!.text);
        Assert.False(benCharacter.GetComponent<ConfigPlayerMulti>()!._freelook!.gameObject.activeSelf);
        Assert.True(mine.GetComponent<ConfigPlayerMulti>()!._freelook!.gameObject.activeSelf);

        // Ben walks forward on his client; here his character follows, animated, without running its own movement.
        Expect("walked");
        _game.Until(() => benCharacter.transform.position.Z > 0.5f, "Ben's character moves forward here");
        // Students passing through the doorway may nudge it, but Ben's keys never walk it.
        Assert.False(mine.GetComponent<PlayerController>()!.isWalking);
        // Distance is taken from the world origin, so this relies on the character having been
        // left near x = 0, z = 0.
        Assert.True(Horizontal(mine.transform.position) < 0.5f, $"my character stays about where I left it, not at {mine.transform.position}");

        var chat = _game.Find<ChatManager>();
        _game.Until(() => chat._messages.Contains("Ben: hello from Ben"), "Ben's line arrives");
        // The whole list is compared in order, so a repeated connection notice or a doubled chat
        // line fails too.
        Assert.Equal(["Aiko: Connected", "Ben: Connected", "Ben: hello from Ben"], chat._messages);
        _game.For(TimeSpan.FromSeconds(0.3));
        Assert.Equal("Aiko: Connected\nBen: Connected\nBen: hello from Ben\n", chat.ChatContent!.text);
        chat._input!.text = "hi Ben";
        chat.SubmitChat();
        Expect("heard Aiko: hi Ben");

        Expect("outfit changed");
        // The peer prints its new clothes index as the last word: a line ending in "3" gives 3,
        // which then indexes _rendersClothes.
        var clothes = int.Parse(ben.Said("outfit changed")!.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // The static _clothes is this process's own choice. The two must differ, or the last
        // outfit check could not tell my clothes from Ben's.
        Assert.NotEqual(CharacterCustom._clothes, clothes);
        var benOutfit = benCharacter.GetComponent<CharacterCustom>()!;
        _game.Until(() => benOutfit._rendersClothes[clothes].activeSelf, "Ben's new clothes show on his character here");
        _game.Host.Step(2);
        // The new item being on is not enough; the previous one must have been switched off as
        // well.
        Assert.Single(benOutfit._rendersClothes, item => item.activeSelf);
        Assert.True(mine.GetComponent<CharacterCustom>()!._rendersClothes[CharacterCustom._clothes].activeSelf, "my own clothes stay mine");

        SceneManager.LoadScene(MainMenuScene.Name);
        Expect("alone");
        _game.Until(() => ben.HasExited, "the peer ends");
        Assert.True(ben.ExitCode == 0, ben.Transcript);
    }

    private static float Horizontal(System.Numerics.Vector3 position) => MathF.Sqrt(position.X * position.X + position.Z * position.Z);
}
