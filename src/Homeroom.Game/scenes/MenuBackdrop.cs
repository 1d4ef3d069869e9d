using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Scenes.Quarto;

namespace Homeroom.Game.Scenes;

/// <summary>
/// The main menu's 3D backdrop: the bedroom in daylight with the player character idling in the school
/// uniform, framed on the right of the screen so the left stays calm for the menu. No player control,
/// no orbit camera, no game state; the cursor is free.
/// </summary>
public static class MenuBackdrop
{
    private static readonly Vector3 CharacterAt = new(1.2f, 0f, 0.9f);
    private const float CharacterYaw = -145f;
    private static readonly Vector3 CameraAt = new(-1.2f, 1.45f, -1.7f);

    /// <summary>What the camera looks at: the plain wall left of the character, so the character sits on the right.</summary>
    private static readonly Vector3 LookAt = new(0.25f, 1.0f, 1.4f);

    public static void Build(Scene scene)
    {
        Cursor.locked = false;
        QuartoRoom.Daylight(scene);
        QuartoRoom.Build(scene);

        // The player's animator with no parameter ever set stays in its idle.
        var model = CharacterFactory.Create(scene, CharacterLook.Player, CharacterKind.Player);
        var root = model.transform.parent!;
        root.gameObject.name = "Menu Character";
        root.SetPositionAndRotation(CharacterAt, Mathf.FromEuler(0f, CharacterYaw, 0f));

        var camera = new GameObject(scene, "Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = CameraAt;
        camera.transform.LookAt(LookAt);
        camera.AddComponent<Camera>().fieldOfView = SavedKeys.FOVDefault;
        camera.AddComponent<CameraSway>()._lookAt = LookAt;
    }
}
