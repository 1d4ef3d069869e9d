/*
 * Builds the main menu over the 3D backdrop and wires its controls to components that share one
 * canvas. Build adds those components first, since the button handlers capture them, then lays out
 * the buttons and creates the panels. The name, credits and multiplayer panels start inactive, and
 * each hands its overlay to a component: the name panel stores it itself, while the other two
 * return it for Build to store. Choosing a play mode sets the single-player or multiplayer state
 * before the menu acts on it.
 */
using System.Numerics;
using Homeroom.Engine.Scenes;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Sounds;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Frontend;
using Homeroom.Game.Online;

namespace Homeroom.Game.Scenes;

/// <summary>The main menu: the bedroom behind, the greeting, the menu's buttons and its panels.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>The name field takes at most this many characters.</summary>
    public const int NameLimit = 16;

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: (0, 0) is the top left, (0.5,
    /// 0.5) the middle and (0, 1) the bottom left.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 ButtonSize = new(300f, 54f);

    public static void Build(Scene scene)
    {
        Cursor.locked = false;
        MenuBackdrop.Build(scene);

        var canvas = UiKit.Canvas(scene, "Menu Canvas");
        var ui = canvas.transform;
        // These components are created before any button or panel because the code below passes
        // their methods as handlers and fills in their fields.
        var menu = canvas.AddComponent<MainMenu>();
        var name = canvas.AddComponent<Name>();
        canvas.AddComponent<isMultiplayer>();
        canvas.AddComponent<ConnectToServer>();
        var manager = canvas.AddComponent<MultiplayerManager>();

        var title = UiKit.Text(scene, ui, "Homeroom", TopLeft, new Vector2(260f, 70f), new Vector2(400f, 80f), 64f, TextAlign.Left);
        title.color = new Color(255, 226, 170);
        menu._textName = UiKit.Text(scene, ui, "", TopLeft, new Vector2(260f, 130f), new Vector2(400f, 44f), 32f, TextAlign.Left);

        // Item advances this shared offset, so the order of the calls is the order on screen. Rows
        // are 64 apart and buttons 54 high, leaving a gap of 10; the seventh button lands at 210 +
        // 6 * 64 = 594.
        float y = 210f;
        Button Item(string caption, Action onClick, bool accent = false)
        {
            var button = UiKit.Button(scene, ui, caption, TopLeft, new Vector2(210f, y), ButtonSize, onClick, accent, 26f);
            y += 64f;
            return button;
        }
        // The mode is set before the game starts, so a multiplayer choice made earlier does not
        // carry over.
        Item("New Game", () =>
        {
            isMultiplayer.Singleplayer();
            menu.NewGame();
        }, accent: true);
        // Whether the button can be used is decided once, here, so the tutorial scene has to be
        // registered before the menu is built.
        Item("Tutorial", () =>
        {
            isMultiplayer.Singleplayer();
            menu.TutorialButton();
        }).interactable = SceneManager.Exists(MainMenu.TutorialScene);
        Item("Multiplayer", () =>
        {
            isMultiplayer.Multiplayer();
            menu.EnterMultiplayerMenu();
        });
        Item("Your Name", name.OpenInput);
        // Takes its place in the column with an empty handler, because the settings panel does not
        // exist yet; the last line of Build puts in the real one.
        var settings = Item("Settings", () => { });
        Item("Credits", () => menu.Credits(true));
        Item("Quit", menu.QuitGame);

        // Anchored to the bottom edge, so a negative y offset moves a button up into view.
        var bottomLeft = new Vector2(0f, 1f);
        UiKit.Button(scene, ui, "Twitter", bottomLeft, new Vector2(110f, -50f), new Vector2(130f, 42f), menu.Twitter, fontSize: 20f);
        UiKit.Button(scene, ui, "YouTube", bottomLeft, new Vector2(250f, -50f), new Vector2(130f, 42f), menu.Youtube, fontSize: 20f);
        UiKit.Button(scene, ui, "Discord", bottomLeft, new Vector2(390f, -50f), new Vector2(130f, 42f), menu.Discord, fontSize: 20f);

        UpdateCheckPanels.Create(canvas);
        NamePanel(scene, ui, name);
        // The menu's credits and multiplayer handlers were wired above, but the panels they
        // concern are only assigned here, before Build returns and a click can arrive.
        menu._creditsCut = CreditsPanel(scene, ui, menu);
        menu._multiplayerMenu = MultiplayerPanel(scene, ui, menu, manager);
        var config = SettingsPanel.Create(scene, ui, SceneSetup.Music(scene, GameMusic.Menu));
        settings.onClick = () => config.OpenConfig(true);
    }

    /// <summary>
    /// Fills in the fields of the Name component, whose OpenInput is the handler of the "Your Name"
    /// button.
    /// </summary>
    private static void NamePanel(Scene scene, Transform ui, Name name)
    {
        var overlay = UiKit.Overlay(scene, ui, "Name Entry");
        var window = UiKit.Window(scene, overlay.transform, "Window", new Vector2(540f, 270f), "What's your name?");
        name._input = UiKit.Field(scene, window.transform, "Type your name", Centre, new Vector2(0f, -5f), new Vector2(440f, 56f), NameLimit);
        // Submitting the field and pressing Confirm both run EnterName; the submitted value is
        // ignored here.
        name._input.onSubmit = _ => name.EnterName();
        name._inputEnter = UiKit.Button(scene, window.transform, "Confirm", new Vector2(0.5f, 1f), new Vector2(0f, -50f),
            new Vector2(200f, 50f), name.EnterName, accent: true);
        UiKit.CloseButton(scene, window.transform, overlay);
        name._inputOBJ = overlay;
        overlay.SetActive(false);
    }

    /// <summary>
    /// Returns the overlay rather than the window, so switching it off hides the backing and the
    /// window together.
    /// </summary>
    private static GameObject CreditsPanel(Scene scene, Transform ui, MainMenu menu)
    {
        var overlay = UiKit.Overlay(scene, ui, "Credits");
        var window = UiKit.Window(scene, overlay.transform, "Window", new Vector2(760f, 560f), "Credits");
        var text = UiKit.Area(scene, window.transform, CreditsText.Text, Centre, new Vector2(0f, 10f), new Vector2(680f, 420f));
        // A clear background lets the window show behind the text.
        text.background = Color.Clear;
        UiKit.Button(scene, window.transform, "Close", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(180f, 46f),
            () => menu.Credits(false));
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The region selector's entries: the best region, then the region codes in their order.</summary>
    public static readonly string[] RegionEntries = ["Best Region", .. MultiplayerManager.RegionCodes];

    /// <summary>
    /// RoomMenu sits on the overlay itself, and its fields are filled in below as the controls are
    /// made.
    /// </summary>
    private static GameObject MultiplayerPanel(Scene scene, Transform ui, MainMenu menu, MultiplayerManager manager)
    {
        var overlay = UiKit.Overlay(scene, ui, "Multiplayer");
        var rooms = overlay.AddComponent<RoomMenu>();
        var window = UiKit.Window(scene, overlay.transform, "Window", new Vector2(680f, 480f), "Multiplayer");
        var w = window.transform;
        var topLeft = new Vector2(0f, 0f);

        UiKit.Text(scene, w, "Region", topLeft, new Vector2(110f, 105f), new Vector2(160f, 40f), 22f, TextAlign.Left).color = UiKit.SubtleText;
        var regions = new GameObject(scene, "Region", w).AddComponent<Dropdown>();
        regions.Place(topLeft, new Vector2(330f, 105f), new Vector2(260f, 44f));
        regions.fontSize = 22f;
        // "Best Region" comes first, so each region code sits one place later than in RegionCodes:
        // code 0 is entry 1. The change handler is attached only after the list is filled.
        regions.options.AddRange(RegionEntries);
        regions.onValueChanged = manager.ChangeServerRegion;

        // Both room fields share one length limit, so a name that can be typed to create a room
        // can also be typed to join it.
        rooms._createInput = UiKit.Field(scene, w, "Room name", topLeft, new Vector2(230f, 170f), new Vector2(360f, 50f), OnlineText.RoomNameLimit);
        rooms._createInput.onSubmit = _ => rooms.CreateRoom();
        UiKit.Button(scene, w, "Create", topLeft, new Vector2(520f, 170f), new Vector2(180f, 50f), rooms.CreateRoom, accent: true);
        rooms._joinInput = UiKit.Field(scene, w, "Room to join", topLeft, new Vector2(230f, 235f), new Vector2(360f, 50f), OnlineText.RoomNameLimit);
        rooms._joinInput.onSubmit = _ => rooms.JoinRoom();
        UiKit.Button(scene, w, "Join", topLeft, new Vector2(520f, 235f), new Vector2(180f, 50f), rooms.JoinRoom);
        UiKit.Button(scene, w, "Quick Join", topLeft, new Vector2(340f, 300f), new Vector2(580f, 50f), rooms.QuickJoin);

        // The three status labels start from RoomMenu's own constants, which keeps the wording in
        // one place.
        rooms._connect = UiKit.Text(scene, w, RoomMenu.Disconnected, topLeft, new Vector2(130f, 360f), new Vector2(200f, 30f), 20f, TextAlign.Left);
        rooms._server = UiKit.Text(scene, w, RoomMenu.ServerPrefix, topLeft, new Vector2(340f, 360f), new Vector2(180f, 30f), 20f, TextAlign.Left);
        rooms._totalPlayers = UiKit.Text(scene, w, RoomMenu.PlayersOnlinePrefix, topLeft, new Vector2(540f, 360f), new Vector2(200f, 30f), 20f, TextAlign.Left);

        // Goes back to single-player before leaving, undoing the mode that the Multiplayer button
        // set.
        UiKit.Button(scene, w, "Back", new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(180f, 46f), () =>
        {
            isMultiplayer.Singleplayer();
            menu.ExitMultiplayerMenu();
        });
        overlay.SetActive(false);
        return overlay;
    }
}
