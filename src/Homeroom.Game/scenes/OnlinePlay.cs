/*
 * Adds the online layer to a play scene that already has its player. Build creates the spawner,
 * then a canvas whose CheckMultiplayer component holds both the room status labels and the list of
 * panels to hide in single-player. The status and chat helpers each build one window and return
 * its object for that list.
 */
using System.Numerics;
using Homeroom.Engine.Networking;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Online;

namespace Homeroom.Game.Scenes;

/// <summary>
/// What a play scene needs for online play: the spawner that swaps the scene's character for a networked
/// one, the room status lines and the chat. In single-player play all of it stays hidden.
/// </summary>
public static class OnlinePlay
{
    public static void Build(Scene scene, GameObject scenePlayer)
    {
        var spawner = new GameObject(scene, "Player Spawn").AddComponent<PlayerSpawn>();
        // The spawner is given both the networked template and the scene's own character, the two
        // sides of the swap.
        spawner.playerTemplate = NetworkPlayer.TemplateObject(scene);
        spawner._playerOBJ = scenePlayer;
        spawner.gameObject.AddComponent<JoinTimer>();

        var canvas = UiKit.Canvas(scene, "Online HUD");
        var check = canvas.AddComponent<CheckMultiplayer>();
        var status = StatusPanel(scene, canvas.transform, check);
        var chat = ChatPanel(scene, canvas.transform);
        // A panel added to this canvas later must join this list too, or it is not covered by the
        // single-player hiding.
        check.DisableObjectsSingleplayer.Add(status);
        check.DisableObjectsSingleplayer.Add(chat);
    }

    private static GameObject StatusPanel(Scene scene, Transform parent, CheckMultiplayer check)
    {
        var panel = UiKit.Window(scene, parent, "Room Status", new Vector2(250f, 116f), anchor: new Vector2(1f, 0f), offset: new Vector2(-140f, 150f));
        // The panel only shows text, so it lets the pointer through to whatever lies behind it.
        panel.blocksPointer = false;
        // Rows are 25 apart and 24 high, so the four lines from y = 20 to y = 95 do not overlap.
        Label Line(float y)
        {
            var label = UiKit.Text(scene, panel.transform, "", new Vector2(0f, 0f), new Vector2(125f, y), new Vector2(226f, 24f), 18f, TextAlign.Left);
            label.color = UiKit.SubtleText;
            return label;
        }
        check._isMultiText = Line(20f);
        check._roomname = Line(45f);
        check._playersinRoom = Line(70f);
        check._checkPing = Line(95f);
        return panel.gameObject;
    }

    private static GameObject ChatPanel(Scene scene, Transform parent)
    {
        var panel = UiKit.Window(scene, parent, "Chat", new Vector2(420f, 300f), anchor: new Vector2(0f, 1f), offset: new Vector2(230f, -200f));
        var chat = panel.gameObject.AddComponent<ChatManager>();
        // The view takes its fixed id from ChatManager and sits on the same object as the chat
        // component.
        panel.gameObject.AddComponent<NetworkView>().ViewID = ChatManager.ViewId;
        panel.gameObject.AddComponent<RoomPlayer>();
        chat.ChatContent = UiKit.Area(scene, panel.transform, "", new Vector2(0.5f, 0f), new Vector2(0f, 125f), new Vector2(400f, 230f), 17f);
        // Keeps the newest messages in view as the text grows.
        chat.ChatContent.followEnd = true;
        chat._input = UiKit.Field(scene, panel.transform, "Say something", new Vector2(0f, 1f), new Vector2(160f, -28f), new Vector2(300f, 40f), OnlineText.ChatLimit);
        chat._input.fontSize = 18f;
        // Enter and the Send button share SubmitChat, so both follow the same path.
        chat._input.onSubmit = _ => chat.SubmitChat();
        UiKit.Button(scene, panel.transform, "Send", new Vector2(1f, 1f), new Vector2(-55f, -28f), new Vector2(90f, 40f), chat.SubmitChat, accent: true, fontSize: 18f);
        return panel.gameObject;
    }
}
