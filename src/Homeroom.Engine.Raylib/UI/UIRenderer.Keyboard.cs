/*
 * Paints the on-screen keyboard from the state OnScreenKeyboard holds: a backing, a copy of the
 * focused field's text, then a panel and label for each key. It only reads that state, so key
 * geometry, the pressed key and shift are settled before DrawKeyboard runs. The preview goes
 * through DrawFieldText, as the fields themselves do, but with its own scroll offset.
 */
using System.Numerics;
using Homeroom.Engine.UI;
using Rl = Raylib_cs.Raylib;
using Color = Homeroom.Engine.Rendering.Color;

namespace Homeroom.Engine.Raylib.UI;

/// <summary>The phone layout's on-screen keyboard, drawn last along the bottom of the screen.</summary>
internal sealed partial class UIRenderer
{
    private static readonly Color KeyboardBack = new(14, 16, 22, 238);
    private static readonly Color KeyFill = new(62, 68, 86);
    private static readonly Color ActionKeyFill = new(44, 50, 66);

    /// <summary>
    /// Kept apart from _fieldScroll because the preview has its own width and text size. One value
    /// serves whichever field has focus, since DrawFieldText brings it back into range on each
    /// call.
    /// </summary>
    private float _previewScroll;

    private void DrawKeyboard()
    {
        float s = UIElement.Scale;
        Rl.DrawRectangleRec(ToRectangle(OnScreenKeyboard.Bounds), ToRaylib(KeyboardBack));
        if (InputField.focused is { } field)
        {
            // The field may sit under the keyboard, so its text is shown again above the keys.
            var preview = OnScreenKeyboard.PreviewRect;
            DrawPanel(preview, WidgetFill, WidgetRoundness, Accent);
            float textSize = MathF.Max(1f, OnScreenKeyboard.PreviewHeight * 0.52f * s);
            float padding = textSize * 0.45f;
            var inner = new UIRect(preview.Min + new Vector2(padding, 0f), new Vector2(MathF.Max(1f, preview.Size.X - 2f * padding), preview.Size.Y));
            DrawFieldText(field, inner, textSize, ref _previewScroll);
        }
        var keys = OnScreenKeyboard.Keys;
        float labelSize = MathF.Max(1f, OnScreenKeyboard.KeyHeight * 0.48f * s);
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var rect = OnScreenKeyboard.KeyRect(i);
            bool action = key.Kind != OnScreenKeyboard.KeyKind.Character || key.Character == ' ';
            // The first match wins: pressed, then a shift key that is on, then action keys, which
            // include the space bar.
            var fill = i == OnScreenKeyboard.PressedKey ? Accent
                : key.Kind == OnScreenKeyboard.KeyKind.Shift && OnScreenKeyboard.shift ? Lighter(Accent, 0.2f).Scaled(0.8f)
                : action ? ActionKeyFill : KeyFill;
            DrawPanel(rect, fill, 0.25f, Color.Clear);
            string label = OnScreenKeyboard.shift && char.IsLetter(key.Character) ? key.ShiftedLabel : key.Label;
            // Without this check a label the loaded font lacks would be drawn as '?', as happens
            // with symbols under raylib's built-in font.
            if (!_fonts.HasGlyphs(label, labelSize))
            {
                label = key.PlainLabel;
            }
            float size = key.Character == ' ' ? labelSize * 0.75f : labelSize;
            float width = _fonts.Measure(label, 0, label.Length, size);
            var ink = i == OnScreenKeyboard.PressedKey ? Ink : Color.White;
            _fonts.Draw(label, 0, label.Length, new Vector2(rect.Center.X - width / 2f, rect.Center.Y - size / 2f), size, ToRaylib(ink));
        }
    }
}
