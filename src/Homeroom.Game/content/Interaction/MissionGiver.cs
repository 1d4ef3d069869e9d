/*
 * Assembles the mission giver and connects its parts to one Quests component. Create places a root
 * at the given spot, hangs the character and a solid body under it, puts the trigger on the root
 * itself, and makes a separate, inactive camera. Quests is added next and its fields filled, and
 * only then does ChatWindow run, since the window's buttons call methods of that instance.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.Scenes;
using Homeroom.Game.School;

namespace Homeroom.Game.Content.Interaction;

/// <summary>
/// The mission giver: a student standing in a trigger volume, the chat window with its accept and leave
/// controls, and the camera of the completion show.
/// </summary>
public static class MissionGiver
{
    public const int Missions = 2;

    /// <summary>The trigger volume in front of the giver where holding E opens the chat.</summary>
    public static readonly Vector3 TriggerSize = new(2.6f, 2f, 2.6f);

    /// <summary>
    /// Distance from the giver to the volume's centre along its facing. With a depth of 2.6 the
    /// volume runs from 0.2 behind the giver to 2.4 ahead.
    /// </summary>
    public const float TriggerAhead = 1.1f;

    /// <summary>The giver's body on the props layer: the player walks round it, students' rays pass it.</summary>
    public const float BodyRadius = 0.3f;

    /// <summary>
    /// A null mainCamera is accepted and passed on to Quests as it is.
    /// </summary>
    public static Quests Create(Scene scene, Placement spot, GameObject player, Camera? mainCamera, Label missionText)
    {
        var root = new GameObject(scene, "Mission Giver");
        root.transform.SetPositionAndRotation(spot.Position, Mathf.FromEuler(0f, spot.Yaw, 0f));
        CharacterFactory.Create(scene, GiverLook, CharacterKind.Student, root.transform);
        // The body is its own object because a layer belongs to a whole object: the trigger on the
        // root must not move to the props layer with it.
        var body = new GameObject(scene, "Giver Body", root.transform) { layer = Layers.Props };
        var capsule = body.AddComponent<CapsuleCollider>();
        // Half of the 1.7 height, so the capsule stands on the floor at the root's feet.
        capsule.center = new Vector3(0f, 0.85f, 0f);
        capsule.radius = BodyRadius;
        capsule.height = 1.7f;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Half the height as centre puts the volume's bottom at floor level.
        trigger.center = new Vector3(0f, TriggerSize.Y / 2f, TriggerAhead);
        trigger.size = TriggerSize;

        var cameraObject = new GameObject(scene, "Mission Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<MissionCamera>()._target = player.transform;
        // Not parented to the giver, and inactive so that it does not render beside the main
        // camera.
        cameraObject.SetActive(false);

        var quests = root.AddComponent<Quests>();
        quests._maxMission = Missions;
        quests._player = player;
        quests._stuPos = spot.Position;
        quests._missionText = missionText;
        quests._cam = camera;
        quests._mainCamera = mainCamera;
        ChatWindow(scene, quests);
        return quests;
    }

    /// <summary>
    /// The fixed seed gives the giver the same look on every run.
    /// </summary>
    private static CharacterLook GiverLook => CharacterLook.RandomStudent(new Random(77));

    private static void ChatWindow(Scene scene, Quests quests)
    {
        var canvas = UiKit.Canvas(scene, "Mission Chat");
        var window = UiKit.Window(scene, canvas.transform, "Chat Window", new Vector2(640f, 170f), anchor: new Vector2(0.5f, 1f),
            offset: new Vector2(0f, -120f));
        var who = UiKit.Text(scene, window.transform, "Mission giver", new Vector2(0f, 0f), new Vector2(120f, 24f), new Vector2(200f, 30f),
            18f, TextAlign.Left);
        who.color = UiKit.AccentColor;
        var line = UiKit.Text(scene, window.transform, "", new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(600f, 50f), 28f);
        quests._text = line;

        // A holder for the two buttons, so they can be shown and hidden apart from the spoken
        // line.
        var choices = new GameObject(scene, "Choices", window.transform);
        var holder = choices.AddComponent<UIElement>();
        holder.Stretch();
        UiKit.Button(scene, choices.transform, "Accept", new Vector2(0.5f, 1f), new Vector2(-110f, -36f), new Vector2(190f, 50f),
            quests.nextMission, accent: true);
        UiKit.Button(scene, choices.transform, "Leave", new Vector2(0.5f, 1f), new Vector2(110f, -36f), new Vector2(190f, 50f),
            quests.ExitChat);
        // Both the choices and the canvas start inactive. Activating the canvas shows the name and
        // line only; the buttons need their holder activated too.
        choices.SetActive(false);
        quests._background = choices;
        quests._chatMenu = canvas;
        canvas.SetActive(false);
    }
}
