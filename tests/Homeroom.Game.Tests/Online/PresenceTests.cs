/*
 * Checks who is present in the school: the scene's own character in single player, and networked
 * characters online. The online test enters the school as Aiko and lets a plain client, Ben,
 * create his character by hand, then compares the local character with the remote one. It covers
 * name tags, owner-only parts, the camera rig, movement and the clean-up after Ben leaves. What
 * depends on the network is awaited by stepping frames.
 */
using System.Numerics;
using Homeroom.Engine.Networking;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Tests.OnlinePlay;

public sealed class PresenceTests : IDisposable
{
    private readonly OnlineFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Single_player_school_keeps_its_own_character_and_shows_no_room_status_or_chat()
    {
        _game.Host.Load(SchoolScene.Name);
        _game.Host.Step(3);
        // MyCharacter finds only characters created over the network, so it is null here although
        // the scene holds one player.
        Assert.Null(_game.MyCharacter());
        var players = _game.Host.Scene.FindGameObjectsWithTag(Tags.Player);
        Assert.Single(players);
        // A character without a name tag passes as well as one whose tag is empty.
        Assert.Equal("", players[0].GetComponentInChildren<PlayerName>()?._textName?.text ?? "");
        var status = _game.Find<CheckMultiplayer>();
        Assert.Equal(("Server region: ", "", "", ""), (status._isMultiText!.text, status._roomname!.text, status._playersinRoom!.text, status._checkPing!.text));
        Assert.False(status._isMultiText.gameObject.activeInHierarchy);
        Assert.False(_game.Host.Scene.Find("Chat")!.activeSelf);
    }

    [Fact]
    public void Another_players_character_wears_its_name_tag_loses_its_owner_only_parts_and_moves_only_from_the_network()
    {
        _game.EnterSchool("Aiko", "Classroom", create: true);
        var status = _game.Find<CheckMultiplayer>();
        _game.Until(() => status._playersinRoom!.text == "Players: 1/50", "one player of fifty");
        Assert.Equal(("Server region: us", "Room Name: Classroom"), (status._isMultiText!.text, status._roomname!.text));
        Assert.Matches("^Ping: [0-9]+ms$", status._checkPing!.text);

        // The line separator in the nickname stays in the owner's name, by which the character is
        // looked up below, but the tag must show a space in its place.
        var ben = _game.OtherPlayer("Ben\u2028Evil");
        ben.JoinRoom("Classroom");
        _game.Until(() => ben.InRoom, "Ben joins");
        // Ben runs no game, so the test does what a game client would: it reserves a view id and
        // creates the character from the template, away from the origin so that the two stand
        // apart.
        var view = ben.AllocateViewId();
        ben.Instantiate(view, NetworkPlayer.TemplateName, new Vector3(2f, 0f, 3f), Quaternion.Identity);
        var remote = _game.Until(() => _game.CharacterOf("Ben\u2028Evil"), "Ben's character appears");
        _game.Until(() => status._playersinRoom!.text == "Players: 2/50", "two players");
        var mine = _game.MyCharacter()!;
        _game.Host.Step(2);

        Assert.Equal("Ben Evil", remote.GetComponentInChildren<PlayerName>()!._textName!.text);
        Assert.Equal("", mine.GetComponentInChildren<PlayerName>()!._textName!.text);
        Assert.False(KillSound(remote).activeSelf);
        Assert.True(KillSound(mine).activeSelf);
        Assert.Equal((false, false), (remote.GetComponent<PlayerRaycast>()!.enabled, remote.GetComponent<WalkNew>()!.enabled));
        // The orbit camera and look points of each character are owned with it, so "the one owned here" is mine.
        foreach (var tag in new[] { Tags.FreeLook, Tags.LookForward, Tags.CamLook })
        {
            // Both characters bring objects with these tags, so a search by tag alone is
            // ambiguous; filtering by ownership must leave exactly one.
            var owned = Array.FindAll(_game.Host.Scene.FindGameObjectsWithTag(tag), go => go.GetComponent<NetworkView>() is { IsMine: true });
            Assert.Single(owned);
        }
        Assert.False(remote.GetComponent<ConfigPlayerMulti>()!._freelook!.GetComponent<NetworkView>()!.IsMine);
        Assert.Equal((true, true), (mine.GetComponent<PlayerRaycast>()!.enabled, mine.GetComponent<WalkNew>()!.enabled));

        // Local keys move only the local character; the remote one stays where its owner put it.
        _game.Host.Input.Hold(KeyCode.W);
        _game.For(TimeSpan.FromSeconds(0.5));
        _game.Host.Input.Release(KeyCode.W);
        Assert.True(mine.transform.position.Z > 0.1f);
        // Exact equality is meant: the remote character may not drift at all, as Ben has sent no
        // movement.
        Assert.Equal(new Vector3(2f, 0f, 3f), remote.transform.position);
        Assert.False(remote.GetComponent<PlayerController>()!.isWalking);

        // The rig is fetched while the character still exists, because its end is checked
        // separately from the character's.
        var remoteRig = remote.GetComponent<ConfigPlayerMulti>()!._freelook!.gameObject;
        ben.LeaveRoom();
        _game.Until(() => remote.IsDestroyed && remoteRig.IsDestroyed, "Ben's character and its camera rig go with him");
    }

    private static GameObject KillSound(GameObject character)
    {
        // Goes through the direct children by transform, since the child must be found even when
        // inactive, as it is on the remote character. A missing one throws, which fails the test
        // instead of passing as inactive.
        for (int i = 0; i < character.transform.childCount; i++)
        {
            var child = character.transform.GetChild(i).gameObject;
            if (child.GetComponent<KillSound>() != null)
            {
                return child;
            }
        }
        throw new InvalidOperationException("no kill sound");
    }
}
