using System.Numerics;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Scenes.Quarto;
using Homeroom.Game.Scenes;

namespace Homeroom.Game.Customization;

/// <summary>Builds a changing booth into a scene: its trigger volume, its "E" marker and its panel of outfit buttons.</summary>
public static class ChangingBooth
{
    public const string ClothesLabel = "Clothes";
    public const string HairLabel = "Hair";
    public const string MaskLabel = "Mask";
    public const string ExitLabel = "Exit";

    /// <summary>
    /// A booth whose volume is centred at <paramref name="center"/>; <paramref name="disable"/> lists the play
    /// controls to hide while it is open. Returns the booth.
    /// </summary>
    public static CustomPoint Create(Scene scene, string name, Vector3 center, Vector3 size, Vector3 marker, bool isRoom,
        List<GameObject> disable)
    {
        var go = new GameObject(scene, name);
        go.transform.position = center;
        var volume = go.AddComponent<BoxCollider>();
        volume.size = size;
        volume.isTrigger = true;
        var booth = go.AddComponent<CustomPoint>();
        booth.isRoom = isRoom;
        booth._disable = disable;
        booth._buttons = Panel(scene, booth);
        var prompt = go.AddComponent<BoothPrompt>();
        prompt._booth = booth;
        prompt._marker = Markers.PromptOver(scene, go.transform, marker);
        return booth;
    }

    /// <summary>The play controls every play scene has: the phone layout (when shown) and the corner "Menu" button.</summary>
    public static List<GameObject> PlayControls(Scene scene)
    {
        var list = new List<GameObject>();
        if (scene.FindWithTag(Tags.JoystickMove)?.transform.parent?.gameObject is { } phone)
        {
            list.Add(phone);
        }
        if (scene.Find("Menu Button") is { } menu)
        {
            list.Add(menu);
        }
        return list;
    }

    /// <summary>Three rows of back and next buttons down the left of the screen, and Exit under them. Built hidden.</summary>
    private static GameObject Panel(Scene scene, CustomPoint booth)
    {
        var root = UiKit.Canvas(scene, "Booth Buttons");
        root.AddComponent<MenuFocus>();
        var window = UiKit.Window(scene, root.transform, "Booth Window", new Vector2(330f, 400f), "Outfit",
            anchor: new Vector2(0f, 0.5f), offset: new Vector2(200f, 0f));
        Row(scene, window.transform, ClothesLabel, 95f, booth.ClothesBack, booth.ClothesNext);
        Row(scene, window.transform, HairLabel, 175f, booth.HairsBack, booth.HairsNext);
        Row(scene, window.transform, MaskLabel, 255f, booth.MaskBack, booth.MaskNext);
        UiKit.Button(scene, window.transform, ExitLabel, new Vector2(0.5f, 0f), new Vector2(0f, 345f), new Vector2(200f, 56f),
            booth.Exit, accent: true, fontSize: 26f);
        root.SetActive(false);
        return root;
    }

    private static void Row(Scene scene, Transform window, string label, float y, Action back, Action next)
    {
        UiKit.Button(scene, window, "<", new Vector2(0.5f, 0f), new Vector2(-110f, y), new Vector2(64f, 56f), back, fontSize: 30f).gameObject.name = $"{label} Back";
        UiKit.Text(scene, window, label, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(140f, 50f), 26f);
        UiKit.Button(scene, window, ">", new Vector2(0.5f, 0f), new Vector2(110f, y), new Vector2(64f, 56f), next, fontSize: 30f).gameObject.name = $"{label} Next";
    }
}
