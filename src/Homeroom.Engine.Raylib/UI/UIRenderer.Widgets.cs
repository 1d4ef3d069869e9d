/*
 * Draws sliders, toggles, dropdowns, input fields and text areas from the state their components
 * expose. Each method lays a panel first and puts marks, text and scroll bars over it, so call
 * order is stacking order. Font sizes and line widths are multiplied by UIElement.Scale to become
 * pixels, while lengths taken as a share of a ScreenRect need no scaling. Two things outlive a
 * draw: the sideways scroll of each input field in _fieldScroll, and the content height that
 * DrawTextArea hands back to its component.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Homeroom.Engine.Core;
using Homeroom.Engine.UI;
using Rl = Raylib_cs.Raylib;
using Color = Homeroom.Engine.Rendering.Color;

namespace Homeroom.Engine.Raylib.UI;

/// <summary>Sliders, toggles, dropdowns, text fields and text areas.</summary>
internal sealed partial class UIRenderer
{
    private const float WidgetRoundness = 0.3f;

    private static readonly Color WidgetFill = new(20, 24, 32, 220);
    private static readonly Color WidgetEdge = new(255, 255, 255, 70);
    private static readonly Color Accent = new(255, 196, 80);
    private static readonly Color Ink = new(30, 26, 20);
    private static readonly Color ListFill = new(28, 32, 44);
    private static readonly Color PlaceholderInk = new(255, 255, 255, 110);

    // Per field: how far its text is scrolled left, in pixels, so the caret stays inside.
    private readonly Dictionary<Component, float> _fieldScroll = [];

    /// <summary>
    /// Two units scaled to pixels but at least one, so at a scale of 0.25 the line is 1 pixel wide
    /// and not 0.5.
    /// </summary>
    private static float Thickness => MathF.Max(1f, 2f * UIElement.Scale);

    /// <summary>
    /// Disabled beats pressed, and pressed beats hovered. The blend target takes WidgetFill's
    /// alpha, so hover and press shift the hue without changing how see-through the panel is.
    /// </summary>
    private static Color WidgetColor(bool interactable, bool hovered, bool pressed)
    {
        if (!interactable)
        {
            return Greyed(WidgetFill);
        }
        // Warmed toward the accent, so hover and press never read as the grey of a greyed widget.
        var warm = Accent with { A = WidgetFill.A };
        return pressed ? Color.Lerp(WidgetFill, warm, 0.32f) : hovered ? Color.Lerp(WidgetFill, warm, 0.14f) : WidgetFill;
    }

    private static void DrawSlider(Slider slider)
    {
        // The ring style leaves before any of the bar code, so its look doesn't depend on
        // interactable and it has no handle.
        if (slider.style == SliderStyle.Ring)
        {
            DrawRing(slider);
            return;
        }
        var rect = slider.ScreenRect;
        // Clamped so that a value outside the range can't push the fill or the handle past the
        // bar.
        float t = Math.Clamp(slider.normalizedValue, 0f, 1f);
        float barHeight = MathF.Max(2f, rect.Size.Y * 0.36f);
        var bar = new UIRect(new Vector2(rect.Min.X, rect.Center.Y - barHeight / 2f), new Vector2(rect.Size.X, barHeight));
        DrawPanel(bar, slider.interactable ? slider.backgroundColor : Greyed(slider.backgroundColor), 1f, Color.Clear);
        if (!slider.interactable)
        {
            // A read-only bar is a progress bar: filled in proportion, no handle.
            if (t > 0f)
            {
                // The fill is at least as wide as it is high, so its fully rounded ends keep their
                // shape. On a bar 200 wide and 10 high, t = 0.02 gives 4 pixels, which is raised
                // to 10. The t > 0 test above keeps that minimum from showing progress at zero.
                DrawPanel(bar with { Size = new Vector2(MathF.Max(barHeight, bar.Size.X * t), barHeight) }, slider.fillColor, 1f, Color.Clear);
            }
            return;
        }
        var track = slider.TrackRect;
        // The handle travels along TrackRect while the fill starts at the bar's own left edge, so
        // the fill's width is measured from bar.Min.X. With the bar at 100 and a track from 110
        // that is 180 wide, t = 0.5 puts the handle at 200 and makes the fill 100 wide.
        float handleX = track.Min.X + track.Size.X * t;
        DrawPanel(bar with { Size = new Vector2(MathF.Max(barHeight, handleX - bar.Min.X), barHeight) }, slider.fillColor, 1f, Color.Clear);
        float radius = rect.Size.Y * (slider.IsPressed ? 0.5f : slider.IsHovered ? 0.47f : 0.42f);
        var center = new Vector2(handleX, rect.Center.Y);
        Rl.DrawCircleV(center, radius, ToRaylib(new Color(0, 0, 0, 90)));
        // Smaller than the dark disc beneath it by Thickness, which leaves a rim that sets the
        // handle off from the bar.
        Rl.DrawCircleV(center, radius - Thickness, ToRaylib(slider.IsPressed ? Accent : Color.White));
    }

    /// <summary>The ring fills clockwise from the top; the empty part shows the background colour.</summary>
    private static void DrawRing(Slider slider)
    {
        var rect = slider.ScreenRect;
        float outer = MathF.Min(rect.Size.X, rect.Size.Y) / 2f;
        float inner = outer * 0.72f;
        float t = Math.Clamp(slider.normalizedValue, 0f, 1f);
        Rl.DrawRing(rect.Center, inner, outer, 0f, 360f, 64, ToRaylib(slider.backgroundColor));
        if (t > 0f)
        {
            // In raylib 0 degrees points right and angles grow clockwise on screen, so -90 is the
            // top; t = 0.25 sweeps from -90 to 0, the upper right quarter. Segments shrink with
            // the sweep (16 for that quarter) to match the smoothness of the full ring, with at
            // least 4 for a tiny arc.
            Rl.DrawRing(rect.Center, inner, outer, -90f, -90f + 360f * t, Math.Max(4, (int)(64 * t)), ToRaylib(slider.fillColor));
        }
    }

    private void DrawToggle(Toggle toggle)
    {
        var rect = toggle.ScreenRect;
        // The box is a square on the shorter side, set at the left edge and centred vertically;
        // the rest of the width is left for the text.
        float side = MathF.Min(rect.Size.X, rect.Size.Y);
        var box = new UIRect(new Vector2(rect.Min.X, rect.Center.Y - side / 2f), new Vector2(side, side));
        bool on = toggle.isOn;
        var fill = on && toggle.interactable ? (toggle.IsPressed ? Lighter(Accent, 0.3f) : toggle.IsHovered ? Lighter(Accent, 0.15f) : Accent)
            : WidgetColor(toggle.interactable, toggle.IsHovered, toggle.IsPressed);
        // WidgetColor gives a disabled toggle the same grey whether it is on or off, so the on
        // state is replaced here with a greyed accent.
        if (on && !toggle.interactable)
        {
            fill = Greyed(Accent);
        }
        DrawPanel(box, fill, WidgetRoundness, toggle.IsHovered ? Lighter(WidgetEdge, 0.5f) : WidgetEdge);
        if (on)
        {
            // A check mark: a short stroke down to the bottom left, a long one up to the right.
            float w = MathF.Max(2f, side * 0.12f);
            var a = box.Min + new Vector2(side * 0.24f, side * 0.52f);
            var b = box.Min + new Vector2(side * 0.43f, side * 0.70f);
            var c = box.Min + new Vector2(side * 0.77f, side * 0.30f);
            var ink = ToRaylib(toggle.interactable ? Ink : new Color(60, 60, 60));
            Rl.DrawLineEx(a, b, w, ink);
            Rl.DrawLineEx(b, c, w, ink);
            // The two strokes end square and leave a notch where they meet; a disc as wide as the
            // stroke rounds off the corner.
            Rl.DrawCircleV(b, w / 2f, ink);
        }
        if (string.IsNullOrEmpty(toggle.text))
        {
            return;
        }
        float size = MathF.Max(1f, toggle.fontSize * UIElement.Scale);
        float left = box.Max.X + side * 0.35f;
        // The width stays at 1 or more because TextLayout takes 0 or less to mean no wrapping,
        // which would let the text of a narrow toggle run out on one long line.
        var layout = LayoutFor(toggle, toggle.text, size, MathF.Max(1f, rect.Max.X - left));
        float lineHeight = size * LineSpacing;
        // Centres the whole block of lines, then moves down by half the gap between line height
        // and glyph size. Two lines of height 24 at size 20 start 24 - 2 = 22 pixels above the
        // centre.
        float y = rect.Center.Y - layout.Lines.Count * lineHeight / 2f + (lineHeight - size) / 2f;
        var textColor = toggle.interactable ? Color.White : new Color(170, 170, 170);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            DrawText(toggle.text, layout.Lines[i], new Vector2(left, y), size, textColor, shadow: true);
            y += lineHeight;
        }
    }

    private void DrawDropdown(Dropdown dropdown)
    {
        var rect = dropdown.ScreenRect;
        // An open dropdown counts as hovered, so it stays lit while the pointer is elsewhere.
        var fill = WidgetColor(dropdown.interactable, dropdown.IsHovered || dropdown.IsExpanded, dropdown.IsPressed);
        DrawPanel(rect, fill, WidgetRoundness, dropdown.IsExpanded ? Accent : WidgetEdge);
        float size = MathF.Max(1f, dropdown.fontSize * UIElement.Scale);
        float arrow = rect.Size.Y * 0.28f;
        var arrowCenter = new Vector2(rect.Max.X - rect.Size.Y * 0.5f, rect.Center.Y);
        var ink = ToRaylib(dropdown.interactable ? Color.White : new Color(170, 170, 170));
        if (dropdown.IsExpanded)
        {
            // raylib expects a triangle's corners counter-clockwise on screen, here top, bottom
            // left, bottom right. In the other order the triangle would be culled and not appear.
            Rl.DrawTriangle(arrowCenter + new Vector2(0f, -arrow * 0.5f), arrowCenter + new Vector2(-arrow * 0.6f, arrow * 0.4f),
                arrowCenter + new Vector2(arrow * 0.6f, arrow * 0.4f), ink);
        }
        else
        {
            Rl.DrawTriangle(arrowCenter + new Vector2(-arrow * 0.6f, -arrow * 0.4f), arrowCenter + new Vector2(0f, arrow * 0.5f),
                arrowCenter + new Vector2(arrow * 0.6f, -arrow * 0.4f), ink);
        }
        // With no options there is nothing for value to index, so the panel and arrow are drawn
        // without a caption.
        if (dropdown.options.Count == 0)
        {
            return;
        }
        // Leaves half a text size free on the left and a square as wide as the control is high on
        // the right, where the arrow is centred.
        var textArea = new UIRect(rect.Min + new Vector2(size * 0.5f, 0f), new Vector2(rect.Size.X - size * 0.5f - rect.Size.Y, rect.Size.Y));
        DrawClippedLine(dropdown.options[dropdown.value], textArea, size, ink);
    }

    /// <summary>The open list, over everything: every shown entry, the hovered one lit, the selected one marked.</summary>
    private void DrawDropdownList(Dropdown dropdown)
    {
        var list = dropdown.ListRect;
        DrawPanel(list, ListFill, 0.06f, Accent);
        float size = MathF.Max(1f, dropdown.fontSize * UIElement.Scale);
        int first = dropdown.FirstShownEntry;
        // Exclusive end, capped at the option count: with 10 options, 5 shown and the first at 7,
        // entries 7 to 9 are drawn.
        int last = Math.Min(dropdown.options.Count, first + dropdown.ShownCount);
        bool scrolls = dropdown.options.Count > dropdown.ShownCount;
        // Zero when all options fit, so the entries' text gets the bar's room back.
        float barWidth = scrolls ? MathF.Max(3f, 6f * UIElement.Scale) : 0f;
        BeginClip(list);
        for (int i = first; i < last; i++)
        {
            var entry = dropdown.EntryRect(i);
            if (i == dropdown.HoveredEntry)
            {
                Rl.DrawRectangleRec(ToRectangle(entry), ToRaylib(Accent.WithAlpha(0.35f)));
            }
            if (i == dropdown.value)
            {
                Rl.DrawRectangleRec(new Raylib_cs.Rectangle(entry.Min.X, entry.Min.Y, MathF.Max(2f, 5f * UIElement.Scale), entry.Size.Y), ToRaylib(Accent));
            }
            // The width loses a full text size, half for each side, as well as the scroll bar.
            var textArea = new UIRect(entry.Min + new Vector2(size * 0.5f, 0f), new Vector2(entry.Size.X - size - barWidth, entry.Size.Y));
            DrawClippedLine(dropdown.options[i], textArea, size, ToRaylib(i == dropdown.value ? Accent : Color.White));
        }
        Rl.EndScissorMode();
        if (scrolls)
        {
            // The thumb's length is the share of options shown, and its top is the share scrolled
            // past. With 20 options, 5 shown and the first at 10, a list 200 pixels high gets a
            // thumb of 50 that starts 100 down. The cast matters, as integer division would give
            // 0.
            float share = (float)dropdown.ShownCount / dropdown.options.Count;
            float top = list.Min.Y + list.Size.Y * first / dropdown.options.Count;
            Rl.DrawRectangleRounded(new Raylib_cs.Rectangle(list.Max.X - barWidth * 1.5f, top, barWidth, list.Size.Y * share), 1f, 4,
                ToRaylib(new Color(255, 255, 255, 120)));
        }
    }

    private void DrawInputField(InputField field)
    {
        var rect = field.ScreenRect;
        // Focus wins over hover, so the accent edge stays while the pointer rests on the field.
        var edge = field.isFocused ? Accent : field.IsHovered ? Lighter(WidgetEdge, 0.5f) : WidgetEdge;
        DrawPanel(rect, WidgetColor(field.interactable, field.IsHovered, field.IsPressed), WidgetRoundness, edge);
        if (field.isFocused)
        {
            // A second line so focus reads at a glance, even at small sizes.
            Rl.DrawRectangleRoundedLinesEx(ToRectangle(rect), WidgetRoundness, CornerSegments, Thickness * 1.5f, ToRaylib(Accent));
        }
        float size = MathF.Max(1f, field.fontSize * UIElement.Scale);
        float padding = size * 0.45f;
        var inner = new UIRect(rect.Min + new Vector2(padding, 0f), new Vector2(MathF.Max(1f, rect.Size.X - 2f * padding), rect.Size.Y));
        // A reference straight into the dictionary, so DrawFieldText updates the stored offset in
        // place; a field drawn for the first time starts at 0. Nothing may be added to or removed
        // from _fieldScroll while the reference is in use.
        ref float scroll = ref CollectionsMarshal.GetValueRefOrAddDefault(_fieldScroll, field, out _);
        DrawFieldText(field, inner, size, ref scroll);
    }

    /// <summary>
    /// The field's text (or its placeholder) on one line inside inner, scrolled sideways so the caret
    /// stays in view, clipped to inner; then the caret while it blinks on.
    /// </summary>
    private void DrawFieldText(InputField field, UIRect inner, float size, ref float scroll)
    {
        string text = field.text;
        float y = inner.Center.Y - size / 2f;
        float caretX = 0f;
        BeginClip(inner);
        // An empty text resets the scroll and leaves caretX at 0, so the caret stands at the left
        // edge, over the start of the placeholder.
        if (text.Length == 0)
        {
            scroll = 0f;
            if (field.placeholder.Length > 0)
            {
                _fonts.Draw(field.placeholder, 0, field.placeholder.Length, new Vector2(inner.Min.X, y), size, ToRaylib(PlaceholderInk));
            }
        }
        else
        {
            float total = _fonts.Measure(text, 0, text.Length, size);
            // Capped at the text's length because Measure reads each character in the range, and a
            // caret position beyond the end would index outside the string.
            caretX = _fonts.Measure(text, 0, Math.Min(field.caretPosition, text.Length), size);
            float width = inner.Size.X;
            if (!field.isFocused)
            {
                // Without the caret, a long text shows its beginning.
                scroll = 0f;
            }
            else if (caretX - scroll > width)
            {
                // Scrolls just far enough to put the caret on the right edge: with a width of 100
                // and the caret at 130, scroll goes from 0 to 30. While the caret stays inside the
                // view neither branch runs and the text holds still.
                scroll = caretX - width;
            }
            else if (caretX - scroll < 0f)
            {
                scroll = caretX;
            }
            // Pulls the text back after deletions so no empty space is left on the right: a scroll
            // of 50 with 120 pixels of text in a width of 100 becomes 20. Text that fits always
            // ends at 0.
            scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, total - width));
            var ink = field.interactable ? Color.White : new Color(170, 170, 170);
            _fonts.Draw(text, 0, text.Length, new Vector2(inner.Min.X - scroll, y), size, ToRaylib(ink));
        }
        Rl.EndScissorMode();
        // Drawn after the clip ends, because a caret scrolled to the right edge starts exactly on
        // inner's border and would be cut off.
        if (field.caretVisible)
        {
            float x = MathF.Round(inner.Min.X + caretX - scroll);
            Rl.DrawRectangleRec(new Raylib_cs.Rectangle(x, inner.Center.Y - size * 0.55f, MathF.Max(1f, 2f * UIElement.Scale), size * 1.1f),
                ToRaylib(Accent));
        }
    }

    private void DrawTextArea(TextArea area)
    {
        var rect = area.ScreenRect;
        float s = UIElement.Scale;
        DrawPanel(rect, area.background, 0.08f, Color.Clear);
        float size = MathF.Max(1f, area.fontSize * s);
        float padding = TextArea.Padding * s;
        // At least one pixel each way, so an area smaller than its padding still gives the layout
        // a positive width to wrap to.
        var inner = new UIRect(rect.Min + new Vector2(padding), Vector2.Max(Vector2.One, rect.Size - new Vector2(2f * padding)));
        var layout = LayoutFor(area, area.text, size, inner.Size.X);
        float lineHeight = size * LineSpacing;
        // Only the layout knows how many lines the text wraps to, so the height is reported from
        // here, divided by s because the component works in unscaled units. This comes before
        // scroll, maxScroll and contentHeight are read below, so keep that order.
        area.SetContentHeight(layout.Lines.Count * lineHeight / s);
        float y = inner.Min.Y - area.scroll * s + (lineHeight - size) / 2f;
        BeginClip(inner);
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++, y += lineHeight)
        {
            // Skips lines wholly above or below the view, which spares a long text the cost of
            // drawing them. The loop header advances y, so a skipped line still takes up its
            // height.
            if (y + lineHeight < inner.Min.Y || y > inner.Max.Y)
            {
                continue;
            }
            DrawText(area.text, lines[i], new Vector2(inner.Min.X, y), size, area.color, shadow: false);
        }
        Rl.EndScissorMode();
        float viewHeight = inner.Size.Y / s;
        if (area.maxScroll > 0f)
        {
            // Both the thumb's length and its position are shares of the content height: a view of
            // 100 on content of 400 gives a thumb a quarter of the area's height, and a scroll of
            // 200 starts it halfway down.
            float share = viewHeight / area.contentHeight;
            float barWidth = MathF.Max(2f, 4f * s);
            float top = rect.Min.Y + rect.Size.Y * (area.scroll / area.contentHeight);
            Rl.DrawRectangleRounded(new Raylib_cs.Rectangle(rect.Max.X - barWidth * 1.5f, top, barWidth, rect.Size.Y * share), 1f, 4,
                ToRaylib(new Color(255, 255, 255, 110)));
        }
    }

    /// <summary>One line of text, vertically centred in area and clipped to it.</summary>
    private void DrawClippedLine(string text, UIRect area, float size, Raylib_cs.Color color)
    {
        if (text.Length == 0)
        {
            return;
        }
        BeginClip(area);
        _fonts.Draw(text, 0, text.Length, new Vector2(area.Min.X, area.Center.Y - size / 2f), size, color);
        Rl.EndScissorMode();
    }

    /// <summary>
    /// The scissor takes whole pixels, so the corner is rounded down and the size up. The minimum
    /// of 1 covers a rectangle whose width came out zero or negative, as a dropdown's text area can
    /// when the control is narrower than its arrow and margin. The caller has to end the clip with
    /// Rl.EndScissorMode, or later drawing stays cut to this region.
    /// </summary>
    private static void BeginClip(UIRect rect) =>
        Rl.BeginScissorMode((int)MathF.Floor(rect.Min.X), (int)MathF.Floor(rect.Min.Y),
            Math.Max(1, (int)MathF.Ceiling(rect.Size.X)), Math.Max(1, (int)MathF.Ceiling(rect.Size.Y)));
}
