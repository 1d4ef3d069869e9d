/*
 * Drives the main menu's multiplayer panel against a real room server and checks the status texts,
 * region choice, nickname and the ways into a room. Most steps act on the menu's fields and
 * buttons, then step frames until the shared Online client reaches the expected state. Loading a
 * scene replaces its components, so the menu is looked up again after each load. The last test
 * also stops the server and starts another on its port to follow a lost connection and the way
 * back.
 */
using Homeroom.Engine.Scenes;
using Homeroom.Game.Frontend;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;
using Homeroom.Net.Client;

namespace Homeroom.Game.Tests.OnlinePlay;

using Online = Homeroom.Net.Bridge.Online;

public sealed class RoomMenuTests : IDisposable
{
    private readonly OnlineFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Before_the_lobby_the_status_is_red_Disconnected_and_in_the_lobby_green_with_region_and_players()
    {
        // Replaces the fixture's region table with one for port 1, away from the fixture's server,
        // so the menu shows its state without a connection.
        Online.Start(Homeroom.Net.RegionTable.Local(1));
        _game.Host.Load(MainMenuScene.Name);
        _game.Host.Step();
        _game.Click(_game.Button("Multiplayer"));
        var menu = _game.Find<RoomMenu>();
        _game.For(TimeSpan.FromSeconds(0.2));
        Assert.Equal(("Disconnected", "Server: ", "Players Online: 0"), (menu._connect!.text, menu._server!.text, menu._totalPlayers!.text));
        Assert.Equal(RoomMenu.Red, menu._connect.color);
        Assert.Equal(RoomMenu.Red, menu._server.color);
        Assert.True(isMultiplayer.isMultiplayerGame);

        Online.Start(_game.Regions);
        // This loads the menu scene anew, so the earlier menu object must not be used any more.
        menu = _game.OpenMultiplayerMenu();
        // The player count may come later than the lobby itself, so it is awaited on its own.
        _game.Until(() => menu._totalPlayers!.text == "Players Online: 1", "the lobby's count arrives");
        Assert.Equal(("Connected", "Server: us"), (menu._connect!.text, menu._server!.text));
        Assert.Equal(RoomMenu.Green, menu._totalPlayers!.color);
        // No player name was given, so the default nickname applies.
        Assert.Equal(MultiplayerManager.DefaultNickname, Online.Client.NickName);
    }

    /// <summary>
    /// The stored region and the connected one can differ: entry 0 leaves "eu" stored but connects
    /// to "us". Entries 2 and 4 set both, while 7 and -1 keep the stored "eu" and connect to it.
    /// </summary>
    [Theory]
    [InlineData(0, "eu", "us")]
    [InlineData(2, "sa", "sa")]
    [InlineData(4, "asia", "asia")]
    [InlineData(7, "eu", "eu")]
    [InlineData(-1, "eu", "eu")]
    public void A_region_change_reconnects_and_ends_in_the_lobby_of_the_region(int entry, string region, string connected)
    {
        _game.OpenMultiplayerMenu();
        var manager = _game.Find<MultiplayerManager>();
        Assert.Equal("eu", manager._region);
        manager.ChangeServerRegion(entry);
        _game.Until(() => Online.Client.InLobby && Online.Client.CloudRegion == connected, $"the client is in the lobby of {connected}");
        Assert.Equal(region, manager._region);
    }

    [Fact]
    public void The_nickname_follows_the_player_name_cleaned_and_cut()
    {
        _game.OpenMultiplayerMenu("Aiko");
        Assert.Equal("Aiko", Online.Client.NickName);
        // The newline and the direction mark each become a space, so "Ai ko " takes 6 characters
        // and the x's fill the rest up to the limit. One frame is enough to carry the new name to
        // the client.
        Name._PlayerName = "Ai\nko\u202E" + new string('x', 100_000);
        _game.Host.Step();
        Assert.Equal("Ai ko " + new string('x', OnlineText.NicknameLimit - 6), Online.Client.NickName);
    }

    [Fact]
    public void Quick_join_with_no_room_creates_one_of_fifty_from_the_create_field_and_loads_the_school_with_a_networked_player()
    {
        var menu = _game.OpenMultiplayerMenu("Aiko");
        // The control character and the space after it come out as a single space in the room's
        // name.
        menu._createInput!.text = "Room\u0007 one";
        _game.Click(_game.Button("Quick Join"));
        _game.Until(() => SceneManager.ActiveScene?.name == SchoolScene.Name && _game.MyCharacter() != null, "the school has my character");
        Assert.True(isMultiplayer.isMultiplayerGame);
        var room = Online.Client.CurrentRoom!;
        Assert.Equal(("Room one", 50), (room.Name, (int)room.MaxPlayers));

        var mine = _game.MyCharacter()!;
        // Looks at the position the client holds for the network object, not at the transform,
        // which may have moved since.
        Assert.Equal(System.Numerics.Vector3.Zero, Online.Client.Objects[mine.GetComponent<Homeroom.Engine.Networking.NetworkView>()!.ViewID].Position);
        _game.Host.Step(2);
        var players = _game.Host.Scene.FindGameObjectsWithTag(Tags.Player);
        // The networked character must be the only player, so the scene's own single-player
        // character may no longer be found.
        Assert.Equal([mine], players);
    }

    [Fact]
    public void Leaving_for_the_menu_and_joining_again_works_and_a_lost_server_leaves_Disconnected_then_the_menu_reconnects()
    {
        _game.EnterSchool("Aiko", "First", create: true);
        // Loading the menu scene is all the test does to leave; the client must go from the room
        // back to the lobby by itself.
        SceneManager.LoadScene(MainMenuScene.Name);
        _game.Until(() => Online.Client.InLobby, "back in the lobby");
        _game.Click(_game.Button("Multiplayer"));
        var menu = _game.Find<RoomMenu>();
        menu._createInput!.text = "Second";
        menu.CreateRoom();
        _game.Until(() => SceneManager.ActiveScene?.name == SchoolScene.Name && _game.MyCharacter() != null, "the school again");
        Assert.Equal("Second", Online.Client.CurrentRoom!.Name);

        var status = _game.Find<CheckMultiplayer>();
        _game.Until(() => status._playersinRoom!.text == "Players: 1/50", "the room status shows");
        _game.Server!.Dispose();
        _game.Until(() => Online.Client.State == ClientState.Disconnected, "the client notices the server is gone");
        _game.Host.Step(3);
        // Losing the server does not throw the player out of the school. The region text empties,
        // while the room name and player count keep their last values.
        Assert.Equal(SchoolScene.Name, SceneManager.ActiveScene!.name);
        Assert.Equal("Server region: ", status._isMultiText!.text);
        Assert.Equal(("Room Name: Second", "Players: 1/50"), (status._roomname!.text, status._playersinRoom!.text));
        Assert.StartsWith("Ping: ", status._checkPing!.text);

        // Uses the same port, because the client's region table still points there; the first
        // server had to be disposed before the port could be taken again.
        using var again = Homeroom.Net.Server.RoomServerHost.Start(new Homeroom.Net.Server.RoomServerOptions { Port = _game.Port, BindAddress = System.Net.IPAddress.Loopback });
        SceneManager.LoadScene(MainMenuScene.Name);
        _game.Host.Step(2);
        _game.Click(_game.Button("Multiplayer"));
        _game.Until(() => Online.Client.InLobby, "the menu reconnects");
    }
}
