using System.Numerics;
using Homeroom.Engine.Cameras;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Scenes;
using Homeroom.Game.Core;
using Homeroom.Game.Frontend;
using Homeroom.Game.Scenes.Quarto;

namespace Homeroom.Game.Tests.Frontend;

/// <summary>The bedroom's door, in the real bedroom scene: E held in its volume opens the choice once per visit.</summary>
public sealed class RoomTests : IDisposable
{
    private static readonly Vector3 AtDoor = new(QuartoRoom.DoorTriggerCenter.X, 0.05f, QuartoRoom.DoorZ);
    private static readonly Vector3 MidRoom = new(0f, 0.05f, 0f);

    private readonly HeadlessHost _host;

    public RoomTests()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        SceneManager.Register(QuartoScene.Name, QuartoScene.Build);
    }

    private GameObject Player => _host.Scene.FindWithTag(Tags.Player)!;

    private GameObject Marker => _host.Scene.Find("Door")!.transform.GetChild(0).gameObject;

    private Room LoadBedroom()
    {
        _host.Load(QuartoScene.Name);
        _host.Step(3);
        return _host.Scene.Find("Door")!.GetComponent<Room>()!;
    }

    private void PlacePlayer(Vector3 at)
    {
        Player.transform.position = at;
        _host.Step(3);
    }

    private void HoldE()
    {
        _host.Input.Hold(KeyCode.E);
        _host.Step(3);
        _host.Input.Release(KeyCode.E);
        _host.Step();
    }

    [Fact]
    public void Holding_E_at_the_door_opens_the_choice_once_per_visit_of_the_bedroom()
    {
        var room = LoadBedroom();
        var menu = room._chooseMenu!;
        var controller = Player.GetComponent<PlayerController>()!;
        Assert.False(room.Choose);
        Assert.False(menu.activeSelf);
        Assert.False(Marker.activeSelf);

        PlacePlayer(AtDoor);
        Assert.True(Marker.activeSelf);
        // Whatever locked the cursor, the open panel frees it for its buttons and holds the player still.
        Cursor.locked = true;
        HoldE();
        Assert.True(menu.activeSelf);
        Assert.True(room.Choose);
        Assert.False(Cursor.locked);
        Assert.False(controller.enabled);
        Assert.False(_host.Scene.FindWithTag(Tags.FreeLook)!.GetComponent<OrbitCamera>()!.enabled);
        Assert.False(Marker.activeSelf);

        // Hidden by hand, then out of the door and back in with E held: it stays shut.
        menu.SetActive(false);
        _host.Step();
        Assert.True(controller.enabled);
        PlacePlayer(MidRoom);
        PlacePlayer(AtDoor);
        HoldE();
        Assert.False(menu.activeSelf);
        Assert.True(room.Choose);
        Assert.False(Marker.activeSelf);

        // A new visit of the bedroom offers the choice again.
        room = LoadBedroom();
        Assert.False(room.Choose);
        PlacePlayer(AtDoor);
        HoldE();
        Assert.True(room._chooseMenu!.activeSelf);
        Assert.True(room.Choose);
    }

    [Theory]
    [InlineData(false, true)] // the player at the door without E
    [InlineData(true, false)] // E held, but only a box stands at the door
    public void Nothing_opens_without_E_or_for_anything_but_the_player(bool holdE, bool playerAtDoor)
    {
        var room = LoadBedroom();
        if (playerAtDoor)
        {
            PlacePlayer(AtDoor);
        }
        else
        {
            var box = new GameObject(_host.Scene, "Box");
            box.transform.position = AtDoor + new Vector3(0f, 0.5f, 0f);
            box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f);
            _host.Step();
        }
        if (holdE)
        {
            _host.Input.Hold(KeyCode.E);
        }
        _host.Step(10);

        Assert.False(room.Choose);
        Assert.False(room._chooseMenu!.activeSelf);
    }

    [Theory]
    [InlineData("School Button", Room.SchoolSceneName)]
    [InlineData("City Button", Room.CitySceneName)]
    public void Each_button_of_the_choice_loads_its_scene(string button, string scene)
    {
        SceneManager.Register(Room.SchoolSceneName, _ => { });
        SceneManager.Register(Room.CitySceneName, _ => { });
        var room = LoadBedroom();
        PlacePlayer(AtDoor);
        HoldE();

        // A real click: the pointer pressed and released over the button.
        var target = room._chooseMenu!.transform.GetChild(0).gameObject.transform;
        Button? pressed = null;
        for (int i = 0; i < target.childCount; i++)
        {
            if (target.GetChild(i).gameObject.name == button)
            {
                pressed = target.GetChild(i).gameObject.GetComponent<Button>();
            }
        }
        _host.Input.Pointer = pressed!.ScreenRect.Center;
        _host.Input.Hold(KeyCode.Mouse0);
        _host.Step();
        _host.Input.Release(KeyCode.Mouse0);
        _host.Step();

        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    public void Dispose()
    {
        // The dummy destinations give way to the real scenes for the tests that follow.
        GameScenes.RegisterAll();
        _host.Dispose();
        GlobalState.Reset();
    }
}
