/*
 * Builds the conversation panel: a tagged label for the spoken line, and below it a row of
 * VirtualButtons made from the Buttons table. Create leaves the label empty and returns the root
 * active, so its text and visibility are set elsewhere.
 */
using System.Numerics;
using Homeroom.Engine.Input;

namespace Homeroom.Game.Content.Interaction;

/// <summary>The conversation HUD: the talk bar with the line being said and one on-screen button per line key.</summary>
public static class TalkHud
{
    /// <summary>
    /// Table order is the order on screen, from left to right.
    /// </summary>
    private static readonly (KeyCode Key, string Caption)[] Buttons =
    [
        (KeyCode.C, "Hi (C)"), (KeyCode.F, "Compliment (F)"), (KeyCode.E, "Follow (E)"), (KeyCode.Space, "Ok (Space)"),
        (KeyCode.Q, "Bye (Q)"),
    ];

    /// <summary>Builds the HUD tagged "TalkHUD" with its bar tagged "TalkBar"; the conversation shows and hides it.</summary>
    public static GameObject Create(Scene scene)
    {
        var root = new GameObject(scene, "Talk HUD") { tag = Tags.TalkHUD };
        var panel = root.AddComponent<Panel>();
        panel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(800f, 156f));
        panel.color = new Color(16, 20, 30, 205);
        panel.roundness = 0.2f;
        panel.outline = new Color(255, 236, 150, 90);

        var bar = new GameObject(scene, "Talk Bar", root.transform) { tag = Tags.TalkBar };
        var line = bar.AddComponent<Label>();
        line.Place(new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(760f, 64f));
        line.fontSize = 30f;
        line.color = new Color(255, 246, 220);

        float step = 152f;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (key, caption) = Buttons[i];
            var go = new GameObject(scene, $"Talk {key}", root.transform);
            var button = go.AddComponent<VirtualButton>();
            button.keyCode = key;
            // Subtracting 2, the middle index of five, centres the row: offsets run from -304 to
            // 304. Changing the number of buttons means changing this 2, and the panel width too,
            // since the outer edges already reach 375 of the 400 available. Taking 10 off the step
            // leaves the gap between buttons.
            button.Place(new Vector2(0.5f, 1f), new Vector2((i - 2) * step, -38f), new Vector2(step - 10f, 54f));
            button.color = new Color(44, 52, 72, 230);
            button.outline = new Color(255, 255, 255, 70);
            button.roundness = 0.4f;
            var text = new GameObject(scene, "Caption", go.transform).AddComponent<Label>();
            text.text = caption;
            text.fontSize = 21f;
        }
        return root;
    }
}
