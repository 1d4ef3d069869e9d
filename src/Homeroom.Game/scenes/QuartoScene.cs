using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Core;
using Homeroom.Game.Customization;
using Homeroom.Game.Frontend;
using Homeroom.Game.Interaction;
using Homeroom.Game.Scenes.Quarto;

namespace Homeroom.Game.Scenes;

/// <summary>The bedroom where a new game starts: the room, the player, the wardrobe's changing booth, and the door that offers the school or the city.</summary>
public static class QuartoScene
{
    public const string Name = "Quarto";

    public static void Build(Scene scene)
    {
        QuartoRoom.Daylight(scene);
        QuartoRoom.Build(scene);
        SceneSetup.GameCore(scene, out var gameManager);
        var player = PlayerFactory.Create(scene, QuartoRoom.PlayerStart, QuartoRoom.PlayerStartYaw);
        gameManager._weaponManager = player.GetComponent<WeaponManager>();
        MobileControls.Create(scene);
        ChangingBooth.Create(scene, "Wardrobe Booth", QuartoRoom.BoothCenter, QuartoRoom.BoothSize, QuartoRoom.BoothMarker,
            isRoom: true, ChangingBooth.PlayControls(scene));
        Door(scene, player);
    }

    /// <summary>The trigger in front of the doorway with its "E" hint, and the choice panel it opens (built last, so it draws on top).</summary>
    private static void Door(Scene scene, GameObject player)
    {
        var door = new GameObject(scene, "Door");
        door.transform.position = QuartoRoom.DoorTriggerCenter;
        var volume = door.AddComponent<BoxCollider>();
        volume.size = QuartoRoom.DoorTriggerSize;
        volume.isTrigger = true;
        var room = door.AddComponent<Room>();
        var prompt = door.AddComponent<DoorPrompt>();
        prompt._room = room;
        prompt._marker = Markers.PromptOver(scene, door.transform, QuartoRoom.DoorMarker);
        room._chooseMenu = ChooseMenu.Create(scene, room, player.GetComponent<PlayerController>(),
            player.GetComponent<ConfigPlayerMulti>()?._freelook);
    }
}
