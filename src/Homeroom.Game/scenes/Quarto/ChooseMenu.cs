/*
 * Builds the panel on which the player picks a destination, as a tree of objects: a full-screen
 * shade at the root, a card on it, and a title and two buttons on the card. Create makes the tree
 * top down, since a child needs its parent's transform, and calls AddButton for the repeated part.
 * The root also carries MenuFocus, so showing or hiding the root is what hands the cursor, camera
 * and player over and back.
 */
using System.Numerics;
using Homeroom.Engine.Cameras;
using Homeroom.Game.Core;
using Homeroom.Game.Frontend;

namespace Homeroom.Game.Scenes.Quarto;

/// <summary>The door's choice panel: a title and one button per destination, bound to the room's loads. Built hidden.</summary>
public static class ChooseMenu
{
    public const string Title = "Where do you want to go?";

    private static readonly Color Shade = new(8, 10, 18, 120);
    private static readonly Color Card = new(22, 28, 42, 250);
    private static readonly Color CardEdge = new(255, 236, 150, 110);
    private static readonly Color TitleInk = new(255, 246, 220);
    private static readonly Color SchoolButton = new(70, 112, 176, 240);
    private static readonly Color CityButton = new(196, 110, 76, 240);

    public static GameObject Create(Scene scene, Room room, PlayerController? player, OrbitCamera? camera)
    {
        // The shade covers the screen and takes the pointer, so presses beside the card reach nothing below.
        var root = new GameObject(scene, "Choose Menu");
        var shade = root.AddComponent<Panel>();
        shade.Stretch();
        shade.color = Shade;
        shade.roundness = 0f;
        shade.blocksPointer = true;
        var focus = root.AddComponent<MenuFocus>();
        // Player and camera may be null; MenuFocus checks for that and skips whichever is missing.
        focus._player = player;
        focus._camera = camera;

        var card = new GameObject(scene, "Card", root.transform).AddComponent<Panel>();
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 290f));
        card.color = Card;
        card.outline = CardEdge;
        card.roundness = 0.12f;

        var title = new GameObject(scene, "Title", card.transform).AddComponent<Label>();
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(560f, 60f));
        title.text = Title;
        title.fontSize = 36f;
        title.color = TitleInk;

        // Offsets of ±135 with 240-wide buttons leave a gap of 30 between them and 45 to the edges
        // of the 600-wide card. A wider button needs larger offsets or a wider card.
        AddButton(scene, card, "School", SchoolButton, -135f, room.SchoolLoad);
        AddButton(scene, card, "City", CityButton, 135f, room.CityLoad);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The caption also names the object, and x is measured from the card's middle. The label is a
    /// child of the button, so it moves with it.
    /// </summary>
    private static void AddButton(Scene scene, Panel card, string caption, Color color, float x, Action onClick)
    {
        var go = new GameObject(scene, $"{caption} Button", card.transform);
        var button = go.AddComponent<Button>();
        button.Place(new Vector2(0.5f, 1f), new Vector2(x, -80f), new Vector2(240f, 82f));
        button.color = color;
        button.outline = new Color(255, 255, 255, 90);
        button.roundness = 0.35f;
        button.onClick = onClick;
        var text = new GameObject(scene, "Caption", go.transform).AddComponent<Label>();
        text.text = caption;
        text.fontSize = 34f;
    }
}
