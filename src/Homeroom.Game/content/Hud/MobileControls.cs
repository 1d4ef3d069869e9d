/*
 * Builds the touch layout for phones and returns its root, or null on any other platform, so
 * callers must accept null. Create lays two Joystick areas side by side, each told apart by its
 * tag, then calls AddButton for the five action buttons. Each button carries a KeyCode, which ties
 * it to an action; its caption is only drawn.
 */
using System.Numerics;
using Homeroom.Engine.Input;

namespace Homeroom.Game.Content.Hud;

/// <summary>The phone layout: the movement joystick, the camera-look area and the action buttons.</summary>
public static class MobileControls
{
    private static readonly Color ButtonColor = new(30, 34, 46, 170);

    /// <summary>Builds the layout when running as a phone; on desktop nothing is added.</summary>
    public static GameObject? Create(Scene scene)
    {
        if (!Application.isMobilePlatform)
        {
            return null;
        }
        var root = new GameObject(scene, "Phone Controls");
        root.AddComponent<UIElement>();

        // The look area covers the right of the screen, under the buttons.
        var look = new GameObject(scene, "Look Area", root.transform) { tag = Tags.JoystickCam };
        var lookStick = look.AddComponent<Joystick>();
        // Anchors are fractions of the screen with y running down. This area takes x from 0.45 to
        // 1 at full height, while the move stick takes x from 0 to 0.4 and y from 0.4 to 1, so the
        // two never overlap.
        lookStick.anchorMin = new Vector2(0.45f, 0f);
        lookStick.anchorMax = Vector2.One;
        lookStick.handleRange = 120f;
        // With no dead zone, even a tiny drag counts as looking.
        lookStick.deadZone = 0f;
        var lookBackground = new GameObject(scene, "Look Background", look.transform);
        var shade = lookBackground.AddComponent<Panel>();
        shade.color = new Color(255, 255, 255, 18);
        shade.roundness = 0f;

        var move = new GameObject(scene, "Move Stick", root.transform) { tag = Tags.JoystickMove };
        var moveStick = move.AddComponent<Joystick>();
        moveStick.anchorMin = new Vector2(0f, 0.4f);
        moveStick.anchorMax = new Vector2(0.4f, 1f);
        moveStick.handleRange = 80f;
        var moveBackground = new GameObject(scene, "Move Background", move.transform);
        var ring = moveBackground.AddComponent<Image>();
        ring.shape = ImageShape.Ring;
        ring.color = new Color(255, 255, 255, 60);

        // Offsets count from the bottom right corner. Neighbours differ by at least 90 units on
        // one axis, and a button is 84 wide, so they never overlap. Keep that spacing when moving
        // one.
        AddButton(scene, root, KeyCode.C, "X", new Vector2(-250, -70));
        AddButton(scene, root, KeyCode.E, "□", new Vector2(-160, -150));
        AddButton(scene, root, KeyCode.Q, "△", new Vector2(-70, -230));
        AddButton(scene, root, KeyCode.F, "F", new Vector2(-70, -70));
        AddButton(scene, root, KeyCode.Space, "○", new Vector2(-160, -290));
        return root;
    }

    /// <summary>
    /// Caption and code are independent: KeyCode.C, for example, is drawn as "X".
    /// </summary>
    private static void AddButton(Scene scene, GameObject root, KeyCode code, string caption, Vector2 offsetFromCorner)
    {
        var go = new GameObject(scene, $"Button {code}", root.transform);
        var button = go.AddComponent<VirtualButton>();
        button.keyCode = code;
        button.Place(Vector2.One, offsetFromCorner, new Vector2(84, 84));
        button.color = ButtonColor;
        button.roundness = 1f;
        button.outline = new Color(255, 255, 255, 90);
        var text = new GameObject(scene, "Caption", go.transform).AddComponent<Label>();
        text.text = caption;
        text.fontSize = 38f;
    }
}
