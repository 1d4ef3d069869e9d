/*
 * Builds the tutorial yard in one pass and hands its objects to the Tutorial component, which is
 * created early and wired last. Build lays the ground and navigation mesh first, then the player,
 * whose transform the student and guide need, then the knife, the characters and the touch
 * controls. Only when these exist are the component's references assigned, and Hud adds the
 * remaining ones for the text, slider and button label. A new object that Tutorial refers to must
 * therefore be created before that wiring.
 */
using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Content.People;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Interaction;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.Tutorial;

namespace Homeroom.Game.Scenes;

using Tutorial = Homeroom.Game.Tutorial.Tutorial;

/// <summary>
/// The tutorial: a small walled yard with the guide, the butcher knife (shown from the third stage), a
/// student to practise on, the instruction, the stage slider and the tutorial's button.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";
    public const string SkipButtonText = "Skip Tutorial";
    public const string MoveTextDesktop = "Use W, A, S, D to move";
    public const string MoveTextPhone = "Use the left joystick to move";
    public const float TextSize = 32f;

    /// <summary>
    /// The start positions must stay inside the walls, whose inner faces are 6.85 from the centre
    /// on X and Z.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0.05f, -4f);
    public static readonly Vector3 GuideAt = new(-1.5f, 0f, -2.4f);
    public static readonly Vector3 KnifeAt = new(3.2f, 0f, 0.5f);
    public static readonly Vector3 StudentAt = new(0f, 0.05f, 3f);

    /// <summary>The guide's lines: the greeting first, then what she may say when spoken to.</summary>
    public static readonly string[] GuideLines =
    [
        "Hi! I'm Sakura. Follow the steps at the top of the screen.",
        "Take your time, there's no hurry.",
        "You're doing great!",
        "The slider fills while you do what it says.",
        "When you're done, the button on the left takes you out.",
    ];

    /// <summary>
    /// The yard has its own colours, so a change to SchoolPalette.Grass or Paving does not reach
    /// it.
    /// </summary>
    private static readonly Color Grass = new(104, 162, 80);
    private static readonly Color Paving = new(186, 180, 170);
    private static readonly Color Brick = new(178, 96, 74);
    private static readonly Color Cap = new(214, 206, 190);

    public static void Build(Scene scene)
    {
        SceneSetup.Daylight(scene, pitch: 50f, yaw: 150f);
        SceneSetup.GameCore(scene, out var gameManager);
        var tutorial = new GameObject(scene, "Tutorial").AddComponent<Tutorial>();
        // Yard also builds the navigation mesh, so it runs before any character is created.
        Yard(scene);

        var player = PlayerFactory.Create(scene, PlayerStart, 0f);
        gameManager._weaponManager = player.GetComponent<WeaponManager>();
        player.GetComponent<WeaponManager>()!.isTutorial = true;
        // The drop point is half a unit from the knife towards the yard's centre: X 3.2 becomes
        // 2.7, still on walkable floor.
        WeaponRack.Create(scene, player, [new WeaponSpot("tutorial", KnifeAt, KnifeAt + new Vector3(-0.5f, 0f, 0f))]);
        // Relies on WeaponRack.Create having filled the list. With a single spot, entry 0 is the
        // knife; a spot added ahead of it would hand Tutorial another weapon.
        var knife = player.GetComponent<WeaponManager>()!._weaponsFloor[0];
        knife.SetActive(false);

        // The fixed seed 7 gives the same look on every load. The only route point is the
        // student's own start, so the route leads nowhere else.
        StudentFactory.CreateStudent(scene, "Student", CharacterLook.RandomStudent(new Random(7)), StudentAt, 180f, player.transform, [StudentAt]);
        var guide = Guide(scene, player.transform);
        TalkHud.Create(scene);
        MobileControls.Create(scene);

        tutorial._player = player;
        tutorial._sakuraCons = guide;
        tutorial._weapon = knife;
        // Looked up after MobileControls.Create so that a joystick made there can be found; the
        // reference stays null when nothing carries the tag.
        tutorial._joy = scene.FindWithTag(Tags.JoystickMove)?.GetComponent<Joystick>();
        Hud(scene, tutorial);
    }

    private static void Yard(Scene scene)
    {
        // Half the yard's side: walls are centred at -7 and 7, making it 14 by 14.
        const float half = 7f;
        var level = new LevelBuilder(scene, "Tutorial Yard");
        // One unit thick and centred at -0.5, so its top is at height 0. It reaches 20 from the
        // centre, well past the walls.
        level.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), Grass, Surface.Grass);
        // The paving spans heights 0 to 0.02, enough to show above the grass. It is not solid, so
        // bodies still rest on the ground box.
        level.Box(new Vector3(0f, 0.01f, 0f), new Vector3(2f * half, 0.02f, 2f * half), Paving, Surface.Tiles with { Scale = 0.6f }, solid: false);
        // The step of 2 gives just -1 and 1, one wall pair per pass. Walls rise from 0 to 1.2 and
        // the caps sit on them from 1.2 to 1.28, overhanging 0.05 on each side.
        for (int side = -1; side <= 1; side += 2)
        {
            level.Box(new Vector3(side * half, 0.6f, 0f), new Vector3(0.3f, 1.2f, 2f * half), Brick, Surface.Bricks);
            level.Box(new Vector3(0f, 0.6f, side * half), new Vector3(2f * half, 1.2f, 0.3f), Brick, Surface.Bricks);
            level.Box(new Vector3(side * half, 1.24f, 0f), new Vector3(0.4f, 0.08f, 2f * half + 0.1f), Cap, Surface.Plain, solid: false);
            level.Box(new Vector3(0f, 1.24f, side * half), new Vector3(2f * half + 0.1f, 0.08f, 0.4f), Cap, Surface.Plain, solid: false);
        }
        level.Build();

        var sources = new NavMeshSources();
        // The walls are not added as obstacles, so this box's size keeps walkers in: it ends at
        // 6.8, just short of the wall faces at 6.85, and the agent radius trims the mesh further.
        sources.AddWalkableBox(new Vector3(0f, -0.5f, 0f), new Vector3(2f * half - 0.4f, 1f, 2f * half - 0.4f), Quaternion.Identity);
        scene.GetSystem<NavigationSystem>().Build(sources, new NavMeshBuildSettings { agentRadius = 0.3f, cellSize = 0.2f });
    }

    /// <summary>The guide: a student in uniform who keeps turning to the player, with her speech bubble over her head.</summary>
    private static GameObject Guide(Scene scene, Transform player)
    {
        var look = new CharacterLook(CharacterLook.SkinTones[0], CharacterLook.HairColors[7], HairStyle.TwinTails, 2, MaskStyle.None);
        var model = CharacterFactory.Create(scene, look, CharacterKind.Student);
        // The factory returns the model, whose parent is the character's root. Name, position and
        // collider go on the root so that the whole character moves together.
        var root = model.transform.parent!.gameObject;
        root.name = "TutorialNPCsakura";
        root.transform.position = GuideAt;
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = 0.3f;
        body.height = 1.7f;
        // Half the height, so the capsule runs from the feet at 0 to 1.7.
        body.center = new Vector3(0f, 0.85f, 0f);

        // A child of the root, so it follows the guide; at 2.15 it hangs 0.45 above the capsule's
        // top. It starts hidden, and the guide's component gets direct references to it and its
        // label.
        var bubble = new GameObject(scene, "Speech Bubble", root.transform);
        bubble.transform.localPosition = new Vector3(0f, 2.15f, 0f);
        var text = bubble.AddComponent<WorldLabel>();
        text.fontSize = 24f;
        text.background = new Color(255, 255, 255, 230);
        text.color = new Color(30, 30, 40);
        bubble.SetActive(false);

        var sakura = root.AddComponent<TutorialNPCsakura>();
        sakura._player = player;
        sakura._mensagens = GuideLines;
        sakura._balao = bubble;
        sakura._text = text;
        return root;
    }

    /// <summary>
    /// Creates the on-screen parts and completes the wiring begun in Build, so tutorial must
    /// already exist: the button is bound to its Skip method.
    /// </summary>
    private static void Hud(Scene scene, Tutorial tutorial)
    {
        var canvas = UiKit.Canvas(scene, "Tutorial HUD");
        var text = UiKit.Text(scene, canvas.transform, Application.isMobilePlatform ? MoveTextPhone : MoveTextDesktop,
            new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 60f), TextSize);
        var sliderObject = new GameObject(scene, "Stage Slider", canvas.transform);
        var slider = sliderObject.AddComponent<Slider>();
        slider.Place(new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(420f, 22f));
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // The player cannot drag the slider; it only displays progress, as a fraction from 0 to 1.
        slider.interactable = false;
        var button = UiKit.Button(scene, canvas.transform, SkipButtonText, new Vector2(0f, 0.5f), new Vector2(120f, 0f),
            new Vector2(200f, 64f), tutorial.Skip, accent: true, fontSize: 24f);
        tutorial._text = text;
        tutorial._slider = slider;
        // Keeps the label inside the button, not the button itself, so the caption can be changed
        // later.
        tutorial._textButton = button.GetComponentInChildren<Label>();
    }
}
