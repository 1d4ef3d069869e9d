using System.Numerics;

namespace Homeroom.Game.Content.Ui;

/// <summary>
/// Builds the game's menus and pop-ups from the engine widgets in one look: dark rounded windows,
/// warm accent buttons, white text. Sizes and offsets are in 1280×720 reference pixels.
/// </summary>
public static class UiKit
{
    public static readonly Color WindowColor = new(22, 26, 38, 235);
    public static readonly Color WindowOutline = new(255, 255, 255, 40);
    public static readonly Color ButtonColor = new(58, 66, 92, 235);
    public static readonly Color AccentColor = new(232, 120, 92, 240);
    public static readonly Color TextColor = new(244, 244, 250);
    public static readonly Color SubtleText = new(186, 192, 210);
    public static readonly Color Shade = new(0, 0, 0, 130);

    /// <summary>A full-screen UI root that the rest hangs from.</summary>
    public static GameObject Canvas(Scene scene, string name)
    {
        var root = new GameObject(scene, name);
        root.AddComponent<UIElement>();
        return root;
    }

    /// <summary>A full-screen dimming layer that also keeps clicks off what lies beneath.</summary>
    public static GameObject Overlay(Scene scene, Transform parent, string name)
    {
        var go = new GameObject(scene, name, parent);
        var shade = go.AddComponent<Panel>();
        shade.color = Shade;
        shade.roundness = 0f;
        shade.blocksPointer = true;
        return go;
    }

    /// <summary>A window of a size, centred on an anchor point of its parent, with an optional title.</summary>
    public static Panel Window(Scene scene, Transform parent, string name, Vector2 size, string? title = null,
        Vector2? anchor = null, Vector2 offset = default)
    {
        var go = new GameObject(scene, name, parent);
        var panel = go.AddComponent<Panel>();
        panel.Place(anchor ?? new Vector2(0.5f, 0.5f), offset, size);
        panel.color = WindowColor;
        panel.outline = WindowOutline;
        panel.roundness = 0.08f;
        panel.blocksPointer = true;
        if (title != null)
        {
            var caption = Text(scene, go.transform, title, 30f);
            caption.anchorMin = new Vector2(0f, 0f);
            caption.anchorMax = new Vector2(1f, 0f);
            caption.offsetMin = new Vector2(20f, 14f);
            caption.offsetMax = new Vector2(-20f, 60f);
        }
        return panel;
    }

    /// <summary>A button with a caption, placed at an anchor of its parent.</summary>
    public static Button Button(Scene scene, Transform parent, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Action onClick, bool accent = false, float fontSize = 24f)
    {
        var go = new GameObject(scene, caption, parent);
        var button = go.AddComponent<Button>();
        button.Place(anchor, offset, size);
        button.color = accent ? AccentColor : ButtonColor;
        button.outline = WindowOutline;
        button.roundness = 0.35f;
        button.onClick = onClick;
        var text = Text(scene, go.transform, caption, fontSize);
        text.shadow = false;
        return button;
    }

    /// <summary>A round "×" in the top right corner of a window that hides the given object.</summary>
    public static Button CloseButton(Scene scene, Transform window, GameObject hides)
    {
        var close = Button(scene, window, "×", new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(40f, 40f),
            () => hides.SetActive(false), fontSize: 28f);
        close.roundness = 1f;
        return close;
    }

    /// <summary>A text label filling its parent unless placed afterwards.</summary>
    public static Label Text(Scene scene, Transform parent, string text, float fontSize = 24f, TextAlign alignment = TextAlign.Center)
    {
        var go = new GameObject(scene, "Text", parent);
        var label = go.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = TextColor;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A text label placed at a reference rectangle around an anchor of its parent.</summary>
    public static Label Text(Scene scene, Transform parent, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = 24f, TextAlign alignment = TextAlign.Center)
    {
        var label = Text(scene, parent, text, fontSize, alignment);
        label.Place(anchor, offset, size);
        return label;
    }

    /// <summary>A one-line text field.</summary>
    public static InputField Field(Scene scene, Transform parent, string placeholder, Vector2 anchor, Vector2 offset, Vector2 size,
        int characterLimit)
    {
        var go = new GameObject(scene, "Field", parent);
        var field = go.AddComponent<InputField>();
        field.Place(anchor, offset, size);
        field.placeholder = placeholder;
        field.characterLimit = characterLimit;
        field.fontSize = 26f;
        return field;
    }

    /// <summary>A scrolling block of text.</summary>
    public static TextArea Area(Scene scene, Transform parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 20f)
    {
        var go = new GameObject(scene, "Text Area", parent);
        var area = go.AddComponent<TextArea>();
        area.Place(anchor, offset, size);
        area.text = text;
        area.fontSize = fontSize;
        return area;
    }

    /// <summary>
    /// A modal pop-up: a dimmed screen with a centred window, a message and a close button. Hidden
    /// until shown; the returned object is what to show and hide.
    /// </summary>
    public static GameObject Popup(Scene scene, Transform parent, string name, string title, string message, Vector2 size)
    {
        var overlay = Overlay(scene, parent, name);
        var window = Window(scene, overlay.transform, "Window", size, title);
        var body = Text(scene, window.transform, message, 22f);
        body.color = SubtleText;
        body.Stretch(30f);
        body.offsetMin = new Vector2(30f, 70f);
        body.offsetMax = new Vector2(-30f, -80f);
        CloseButton(scene, window.transform, overlay);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A row of a settings window: a caption on the left and a slider on the right, with its value shown after it.</summary>
    public static Slider SliderRow(Scene scene, Transform parent, string caption, float y, float min, float max, bool wholeNumbers,
        out Label valueText)
    {
        RowCaption(scene, parent, caption, y);
        var go = new GameObject(scene, caption + " Slider", parent);
        var slider = go.AddComponent<Slider>();
        slider.Place(new Vector2(0f, 0f), new Vector2(RowControlX + 150f, y), new Vector2(300f, 30f));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.fillColor = AccentColor;
        slider.backgroundColor = ButtonColor;
        valueText = Text(scene, parent, "", new Vector2(0f, 0f), new Vector2(RowControlX + 350f, y), new Vector2(80f, 36f), 22f, TextAlign.Right);
        valueText.color = SubtleText;
        return slider;
    }

    /// <summary>A settings row with a check box and its caption.</summary>
    public static Toggle ToggleRow(Scene scene, Transform parent, string caption, float y, Action<bool> onChange)
    {
        var go = new GameObject(scene, caption + " Toggle", parent);
        var toggle = go.AddComponent<Toggle>();
        toggle.Place(new Vector2(0f, 0f), new Vector2(RowCaptionX + 210f, y), new Vector2(420f, 36f));
        toggle.text = caption;
        toggle.fontSize = 24f;
        toggle.onValueChanged = onChange;
        return toggle;
    }

    /// <summary>A settings row with a caption and a dropdown of entries.</summary>
    public static Dropdown DropdownRow(Scene scene, Transform parent, string caption, float y, List<string> entries, Action<int> onChange)
    {
        RowCaption(scene, parent, caption, y);
        var go = new GameObject(scene, caption + " Dropdown", parent);
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.Place(new Vector2(0f, 0f), new Vector2(RowControlX + 170f, y), new Vector2(340f, 44f));
        dropdown.options.AddRange(entries);
        dropdown.fontSize = 22f;
        dropdown.onValueChanged = onChange;
        return dropdown;
    }

    // Rows are placed from the window's top left: captions start at RowCaptionX, controls at RowControlX.
    private const float RowCaptionX = 40f;
    private const float RowControlX = 250f;

    private static void RowCaption(Scene scene, Transform parent, string caption, float y) =>
        Text(scene, parent, caption, new Vector2(0f, 0f), new Vector2(RowCaptionX + 100f, y), new Vector2(200f, 36f), 24f, TextAlign.Left);
}
