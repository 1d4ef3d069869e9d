/*
 * Builds the update-check interface as one object tree and wires it to a CheckGameUpdate
 * component. Create adds that component first, because the buttons' handlers refer to it, then
 * builds the progress panel and the two pop-ups and hands them over through its fields. All three
 * start inactive, so only the version label and the check button show at first. The Add helpers
 * below make the cards, labels and buttons that the panels share.
 */
using System.Numerics;
using Homeroom.Engine.Settings;
using Homeroom.Game.Frontend;

namespace Homeroom.Game.Content.Hud;

/// <summary>
/// The front end's version corner and update check: the version label and a "Check for updates"
/// button in the bottom right, the checking panel with its progress bar, and the two pop-ups.
/// </summary>
public static class UpdateCheckPanels
{
    private static readonly Color Card = new(16, 20, 30, 235);
    private static readonly Color Edge = new(255, 236, 150, 90);
    /// <summary>
    /// An alpha of 130 out of 255 is about half, so the menu stays visible behind a pop-up.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 130);
    private static readonly Color Plain = new(44, 52, 72, 235);
    private static readonly Color Accent = new(214, 120, 60, 240);
    private static readonly Color Text = new(255, 246, 220);
    private static readonly Color Faint = new(210, 214, 226, 220);

    /// <summary>Builds everything under parent (a UI object, or any object for the whole screen) and returns the check.</summary>
    public static CheckGameUpdate Create(GameObject parent)
    {
        var scene = parent.scene;
        var root = new GameObject(scene, "Update Check", parent.transform);
        // Added before any panel exists; its panel and slider fields are filled at the end of
        // Create.
        var check = root.AddComponent<CheckGameUpdate>();
        root.AddComponent<GameVersion>();

        var versionObject = new GameObject(scene, "Version", root.transform);
        var version = versionObject.AddComponent<Label>();
        version.Place(new Vector2(1f, 1f), new Vector2(-84f, -22f), new Vector2(140f, 28f));
        version.fontSize = 20f;
        version.color = Faint;
        version.alignment = TextAlign.Right;
        // The label gets no text here. It is placed and styled first, then handed to AppVersion.
        versionObject.AddComponent<AppVersion>()._text = version;

        var checkButton = AddButton(root, "Check Updates", "Check for updates", Plain,
            new Vector2(1f, 1f), new Vector2(-124f, -66f), new Vector2(216f, 46f));
        checkButton.onClick = check.CheckUpdate;

        // One call yields both the panel and the slider inside it, so the two fields refer to the
        // same progress display.
        check._checking = Checking(root, out var slider);
        check._slider = slider;
        check._uiUpdateRequired = UpdateRequired(root, check);
        check._uiUpdateError = UpdateError(root, check);
        return check;
    }

    private static GameObject Checking(GameObject root, out Slider slider)
    {
        // The card hangs directly under root with no shade, so it blocks the pointer only over its
        // own 480 by 150 area, unlike the pop-ups, which cover the whole screen.
        var panel = AddCard(root, "Checking", new Vector2(480f, 150f));
        AddLabel(panel, "Checking for updates...", 28f, new Vector2(0f, 48f));
        var bar = new GameObject(root.scene, "Progress", panel.transform);
        slider = bar.AddComponent<Slider>();
        slider.Place(new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(400f, 20f));
        // The bar only displays progress: it cannot be dragged, and it leaves blocking the pointer
        // to the card behind it.
        slider.interactable = false;
        slider.blocksPointer = false;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the pop-up offering the new version. The returned object is the shade, so switching
    /// it on or off takes the card, message and buttons with it.
    /// </summary>
    private static GameObject UpdateRequired(GameObject root, CheckGameUpdate check)
    {
        var shade = AddPopUp(root, "Update Required", "A new version is available", out var card);
        var update = AddButton(card, "Update", "Update", Accent, new Vector2(0.5f, 1f), new Vector2(-104f, -50f), new Vector2(180f, 56f));
        // The address is read inside the handler, at each click, so a value saved after the panel
        // was built is still used. Reading it outside would freeze whatever was stored at
        // start-up.
        update.onClick = () => check.OpenUrlUpdate(SettingsStore.GetString(SavedKeys.UpdatePageUrl));
        var close = AddButton(card, "Close", "Close", Plain, new Vector2(0.5f, 1f), new Vector2(104f, -50f), new Vector2(180f, 56f));
        // Passes the shade, not the card; closing the card alone would leave the dimmer blocking
        // the menu.
        close.onClick = () => check.ClosePopUp(shade);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Same build as UpdateRequired, but with one button, so it sits at x 0 instead of 104 units to
    /// either side.
    /// </summary>
    private static GameObject UpdateError(GameObject root, CheckGameUpdate check)
    {
        var shade = AddPopUp(root, "Update Error", "Could not check for updates", out var card);
        var close = AddButton(card, "Close", "Close", Plain, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(180f, 56f));
        close.onClick = () => check.ClosePopUp(shade);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>A pop-up's shade and its card with the message; the caller adds the buttons.</summary>
    private static GameObject AddPopUp(GameObject root, string name, string message, out GameObject card)
    {
        var shade = AddShade(root, name);
        // The card is a child of the shade, which is why the shade's active state governs the
        // whole pop-up.
        card = AddCard(shade, "Card", new Vector2(520f, 210f));
        AddLabel(card, message, 30f, new Vector2(0f, 60f));
        return shade;
    }

    /// <summary>A screen-wide dimmer that holds a pop-up and keeps the pointer off the menu behind it.</summary>
    private static GameObject AddShade(GameObject parent, string name)
    {
        var go = new GameObject(parent.scene, name, parent.transform);
        var shade = go.AddComponent<Panel>();
        shade.Stretch();
        shade.color = Shade;
        shade.roundness = 0f;
        shade.blocksPointer = true;
        return go;
    }

    private static GameObject AddCard(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(parent.scene, name, parent.transform);
        var card = go.AddComponent<Panel>();
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.color = Card;
        card.roundness = 0.2f;
        card.outline = Edge;
        card.blocksPointer = true;
        return go;
    }

    /// <summary>
    /// The anchor is the middle of the parent's top edge, so a larger y in fromTop moves the text
    /// down. The 460 width fits the narrowest card, 480, with 10 to spare on each side.
    /// </summary>
    private static void AddLabel(GameObject parent, string text, float size, Vector2 fromTop)
    {
        var label = new GameObject(parent.scene, "Text", parent.transform).AddComponent<Label>();
        label.Place(new Vector2(0.5f, 0f), fromTop, new Vector2(460f, 44f));
        label.text = text;
        label.fontSize = size;
        label.color = Text;
    }

    /// <summary>
    /// Returns the button without a handler; the caller must set onClick, or a click does nothing.
    /// </summary>
    private static Button AddButton(GameObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var go = new GameObject(parent.scene, name, parent.transform);
        var button = go.AddComponent<Button>();
        button.Place(anchor, at, size);
        button.color = color;
        button.outline = new Color(255, 255, 255, 70);
        button.roundness = 0.4f;
        var text = new GameObject(parent.scene, "Caption", go.transform).AddComponent<Label>();
        text.text = caption;
        text.fontSize = 22f;
        text.color = Text;
        return button;
    }
}
