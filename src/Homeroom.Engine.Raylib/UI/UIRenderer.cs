/*
 * Turns the state of a scene's labels and widgets into Raylib draw calls, painter's style:
 * whatever is drawn later covers what came before. Draw is the entry for each frame; it passes
 * over the tracked components and hands each one to a method for its type, which reads the
 * component's rectangle, scales sizes by UIElement.Scale and converts colours for Raylib. Text
 * goes through LayoutFor, which keeps one TextLayout per component, and then DrawText, which draws
 * line by line with the shared fonts. Those layouts belong to one scene, so Draw rebuilds them
 * when it is given a different one.
 */
using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Raylib.Rendering;
using Homeroom.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Homeroom.Engine.Rendering.Color;
using Image = Homeroom.Engine.UI.Image;

namespace Homeroom.Engine.Raylib.UI;

/// <summary>
/// Draws world labels over the 3D scene, then every active UI element in creation order, then what
/// lies over all of them: an open dropdown's list and the on-screen keyboard.
/// </summary>
internal sealed partial class UIRenderer : IDisposable
{
    private const int CornerSegments = 8;
    private const float LineSpacing = 1.15f;

    /// <summary>
    /// Compares b with a, so greater depths sort first and nearer labels are painted over farther
    /// ones.
    /// </summary>
    private static readonly Comparison<PlacedLabel> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>
    /// Owned by this renderer: loaded in the constructor and released by Dispose.
    /// </summary>
    private readonly FontSet _fonts;
    private readonly Dictionary<Component, TextLayout> _layouts = [];
    /// <summary>
    /// Scratch list refilled for each pass over the world labels; kept as a field so its storage is
    /// reused.
    /// </summary>
    private readonly List<PlacedLabel> _placed = [];
    /// <summary>
    /// The scene the cached layouts belong to; null before the first Draw, which therefore prepares
    /// them.
    /// </summary>
    private Scene? _layoutScene;

    public UIRenderer() => _fonts = FontSet.Load();

    /// <summary>World labels first (using the camera of the frame just drawn), then the UI.</summary>
    public void Draw(Scene scene, SceneRenderer sceneRenderer)
    {
        if (_layoutScene != scene)
        {
            // Layouts are kept per component; a new scene brings new components.
            _layouts.Clear();
            _fieldScroll.Clear();
            _layoutScene = scene;
            PrepareLayouts(scene);
        }
        // Labels can only be projected through a camera view; without one they are skipped and the
        // UI is still drawn.
        if (sceneRenderer.HasView)
        {
            DrawWorldLabels(scene, sceneRenderer.View);
        }
        var elements = scene.Tracked<UIElement>();
        for (int i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (!element.isActiveAndEnabled)
            {
                continue;
            }
            // Cases are tried from top to bottom, so a type derived from another one listed here
            // must stand before its base. An element that matches no case draws nothing.
            switch (element)
            {
                case Button button:
                    DrawPanel(button.ScreenRect, ButtonColor(button), button.roundness, button.outline);
                    break;
                case Panel panel:
                    DrawPanel(panel.ScreenRect, panel.color, panel.roundness, panel.outline);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
                case Image image:
                    DrawImage(image);
                    break;
                case Joystick joystick:
                    DrawJoystick(joystick);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
                case Toggle toggle:
                    DrawToggle(toggle);
                    break;
                case Dropdown dropdown:
                    DrawDropdown(dropdown);
                    break;
                case InputField field:
                    DrawInputField(field);
                    break;
                case TextArea area:
                    DrawTextArea(area);
                    break;
            }
        }
        // The pattern fails for null as well as for a dropdown that is disabled while open, so its
        // list disappears with it.
        if (UIPointer.OpenDropdown is { isActiveAndEnabled: true } open)
        {
            DrawDropdownList(open);
        }
        if (OnScreenKeyboard.visible)
        {
            DrawKeyboard();
        }
    }

    public void Dispose() => _fonts.Dispose();

    /// <summary>
    /// The order of the tests sets the priority: not interactable beats pressed, and pressed beats
    /// hovered.
    /// </summary>
    private static Color ButtonColor(Button button)
    {
        var c = button.color;
        if (!button.interactable)
        {
            return Greyed(c);
        }
        if (button.IsPressed)
        {
            return button.pressedColor;
        }
        return button.IsHovered ? Lighter(c, 0.2f) : c;
    }

    /// <summary>How a widget that cannot be used looks: its colour drained to a dim grey.</summary>
    private static Color Greyed(Color c)
    {
        // Integer average of the channels, halved and lifted by 70: (200, 100, 60) averages 120
        // and gives 130. Black gives 70 and white 197, so the result fits a byte.
        byte grey = (byte)((c.R + c.G + c.B) / 3 * 0.5f + 70);
        return new Color(grey, grey, grey, (byte)(c.A * 0.8f));
    }

    /// <summary>
    /// The white it blends towards carries the colour's own alpha, so only the brightness changes
    /// and not the opacity.
    /// </summary>
    private static Color Lighter(Color c, float amount) => Color.Lerp(c, new Color(255, 255, 255, c.A), amount);

    /// <summary>
    /// Fill and outline are tested separately, so a panel with a fully transparent fill can still
    /// show its frame.
    /// </summary>
    private static void DrawPanel(UIRect rect, Color color, float roundness, Color outline)
    {
        var r = ToRectangle(rect);
        float round = Math.Clamp(roundness, 0f, 1f);
        if (color.A > 0)
        {
            if (round > 0f)
            {
                Rl.DrawRectangleRounded(r, round, CornerSegments, ToRaylib(color));
            }
            else
            {
                Rl.DrawRectangleRec(r, ToRaylib(color));
            }
        }
        if (outline.A > 0)
        {
            // Two units at UI scale, but at least one pixel so the outline stays visible on small
            // screens.
            float thickness = MathF.Max(1f, 2f * UIElement.Scale);
            Rl.DrawRectangleRoundedLinesEx(r, round, CornerSegments, thickness, ToRaylib(outline));
        }
    }

    private void DrawLabel(Label label)
    {
        if (string.IsNullOrEmpty(label.text) || label.color.A == 0)
        {
            return;
        }
        var rect = label.ScreenRect;
        float size = MathF.Max(1f, label.fontSize * UIElement.Scale);
        var layout = LayoutFor(label, label.text, size, rect.Size.X);
        float lineHeight = size * LineSpacing;
        // Centres the block of lines vertically, then moves down by half the spare line height so
        // glyphs sit mid-line. With size 20, two lines and a centre at 100: 100 - 23 + 1.5 = 78.5.
        // Text taller than the rectangle spills equally above and below.
        float y = rect.Center.Y - layout.Lines.Count * lineHeight / 2f + (lineHeight - size) / 2f;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = label.alignment switch
            {
                TextAlign.Left => rect.Min.X,
                TextAlign.Right => rect.Max.X - line.Width,
                _ => rect.Center.X - line.Width / 2f,
            };
            DrawText(label.text, line, new Vector2(x, y), size, label.color, label.shadow);
            y += lineHeight;
        }
    }

    private void DrawText(string text, TextLayout.Line line, Vector2 position, float size, Color color, bool shadow)
    {
        // The shadow has to be drawn first so that the text lies on top of it.
        if (shadow)
        {
            // Six percent of the size, at least one pixel: size 30 gives 1.8, size 10 gives 1.
            float offset = MathF.Max(1f, size * 0.06f);
            // Taking 60% of the text's alpha lets the shadow fade out together with the text.
            var shade = new Raylib_cs.Color(0, 0, 0, (int)(color.A * 0.6f));
            _fonts.Draw(text, line.Start, line.Length, position + new Vector2(offset), size, shade);
        }
        _fonts.Draw(text, line.Start, line.Length, position, size, ToRaylib(color));
    }

    private static void DrawImage(Image image)
    {
        var rect = image.ScreenRect;
        var color = ToRaylib(image.color);
        // Half the shorter side, so circles and rings stay round and inside a rectangle that is
        // not square.
        float radius = MathF.Min(rect.Size.X, rect.Size.Y) / 2f;
        switch (image.shape)
        {
            case ImageShape.Circle:
                Rl.DrawCircleV(rect.Center, radius, color);
                break;
            case ImageShape.Ring:
                Rl.DrawRing(rect.Center, radius * 0.78f, radius, 0f, 360f, 48, color);
                break;
            case ImageShape.Arrow:
                DrawArrow(rect, image.transform.localEulerAngles.Z, color);
                break;
            default:
                Rl.DrawRectangleRec(ToRectangle(rect), color);
                break;
        }
    }

    /// <summary>An arrow pointing up in its rectangle, turned by the object's roll.</summary>
    private static void DrawArrow(UIRect rect, float rollDegrees, Raylib_cs.Color color)
    {
        var c = rect.Center;
        var h = rect.Size / 2f;
        // Screen Y grows downwards, where a positive angle in this rotation turns clockwise; the
        // negation makes a positive roll turn counter-clockwise. A roll of 90 degrees points the
        // tip left.
        float angle = -rollDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // Maps arrow coordinates from -1 to 1 onto the screen. Scaling by the half size comes
        // before the rotation, so the arrow keeps its proportions at any angle.
        Vector2 P(float x, float y) => c + new Vector2(x * h.X * cos - y * h.Y * sin, x * h.X * sin + y * h.Y * cos);
        // Head: a triangle over the upper half; shaft: a quad of two triangles. Raylib wants counter-clockwise order.
        Rl.DrawTriangle(P(0f, -1f), P(-1f, 0f), P(1f, 0f), color);
        Rl.DrawTriangle(P(-0.35f, 0f), P(-0.35f, 1f), P(0.35f, 1f), color);
        Rl.DrawTriangle(P(-0.35f, 0f), P(0.35f, 1f), P(0.35f, 0f), color);
    }

    private static void DrawJoystick(Joystick joystick)
    {
        float range = MathF.Max(1f, joystick.handleRange * UIElement.Scale);
        // While touched, the ring sits at the touch's Origin with the handle drawn; at rest a
        // fainter, thinner ring marks the centre of the rectangle.
        if (joystick.IsTouched)
        {
            Rl.DrawRing(joystick.Origin, range - 4f * UIElement.Scale, range, 0f, 360f, 48, new Raylib_cs.Color(255, 255, 255, 150));
            Rl.DrawCircleV(joystick.Handle, range * 0.42f, new Raylib_cs.Color(255, 255, 255, 190));
        }
        else
        {
            Rl.DrawRing(joystick.ScreenRect.Center, range - 3f * UIElement.Scale, range, 0f, 360f, 48,
                new Raylib_cs.Color(255, 255, 255, 60));
        }
    }

    private void DrawWorldLabels(Scene scene, in ViewProjection view)
    {
        _placed.Clear();
        var labels = scene.Tracked<WorldLabel>();
        float width = Screen.width, height = Screen.height;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.isActiveAndEnabled || string.IsNullOrEmpty(label.text))
            {
                continue;
            }
            var position = label.transform.position;
            // The distance test comes first, so labels out of range are dropped without being
            // projected.
            if (Vector3.Distance(position, view.Position) > label.maxDistance ||
                !view.WorldToScreen(position, width, height, out var screen, out float depth))
            {
                continue;
            }
            _placed.Add(new PlacedLabel(label, screen, depth));
        }
        // Sorting must wait until all labels are projected, since their depths are only known
        // then.
        _placed.Sort(FarthestFirst);
        for (int i = 0; i < _placed.Count; i++)
        {
            DrawWorldLabel(_placed[i]);
        }
    }

    private void DrawWorldLabel(in PlacedLabel placed)
    {
        var label = placed.Label;
        float size = MathF.Max(1f, label.fontSize * UIElement.Scale);
        // Passes 0 as the maximum width because a world label has no rectangle to fit its text
        // into.
        var layout = LayoutFor(label, label.text, size, 0f);
        float lineHeight = size * LineSpacing;
        var lines = layout.Lines;
        float totalHeight = lines.Count * lineHeight;
        var center = placed.Screen;
        if (label.background.A > 0)
        {
            var padding = new Vector2(size * 0.45f, size * 0.18f);
            var box = new UIRect(center - new Vector2(layout.Width / 2f, totalHeight / 2f) - padding,
                new Vector2(layout.Width, totalHeight) + padding * 2f);
            Rl.DrawRectangleRounded(ToRectangle(box), 0.45f, CornerSegments, ToRaylib(label.background));
        }
        float y = center.Y - totalHeight / 2f + (lineHeight - size) / 2f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // A shadow sets the text off from the scene only when no background box does so.
            DrawText(label.text, line, new Vector2(center.X - line.Width / 2f, y), size, label.color,
                shadow: label.background.A == 0);
            y += lineHeight;
        }
    }

    /// <summary>
    /// A layout for every element and world label of a freshly loaded scene, hidden ones too, so a prompt or a
    /// speech bubble shown for the first time mid-play makes none then.
    /// </summary>
    private void PrepareLayouts(Scene scene)
    {
        var elements = scene.Tracked<UIElement>();
        var labels = scene.Tracked<WorldLabel>();
        // Reserves room up front so that filling the dictionary does not make it grow step by
        // step.
        _layouts.EnsureCapacity(elements.Count + labels.Count);
        _placed.EnsureCapacity(labels.Count);
        for (int i = 0; i < elements.Count; i++)
        {
            _layouts[elements[i]] = new TextLayout();
        }
        for (int i = 0; i < labels.Count; i++)
        {
            _layouts[labels[i]] = new TextLayout();
        }
    }

    /// <summary>
    /// Components added after the scene was prepared get their layout here on first use. Update
    /// runs on each call with the current text, size and width, and the returned object is the
    /// cached one, so the next call for the same owner rewrites it.
    /// </summary>
    private TextLayout LayoutFor(Component owner, string text, float size, float maxWidth)
    {
        if (!_layouts.TryGetValue(owner, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(owner, layout);
        }
        layout.Update(_fonts, text, size, maxWidth);
        return layout;
    }

    private static Rectangle ToRectangle(UIRect rect) => new(rect.Min.X, rect.Min.Y, rect.Size.X, rect.Size.Y);

    private static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// One visible label with its projected screen point, which becomes the centre of its text, and
    /// the depth used for sorting.
    /// </summary>
    private readonly record struct PlacedLabel(WorldLabel Label, Vector2 Screen, float Depth);
}
