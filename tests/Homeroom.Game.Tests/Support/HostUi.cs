using System.Numerics;

namespace Homeroom.Game.Tests;

/// <summary>Finding components and pressing widgets of a headless host's scene, as a player's pointer would.</summary>
internal static class HostUi
{
    /// <summary>The first live component of this type in the scene.</summary>
    public static T Find<T>(this HeadlessHost host) where T : Component
    {
        foreach (var obj in host.Scene.Objects)
        {
            if (!obj.IsDestroyed && obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    /// <summary>The first active button whose caption is this text.</summary>
    public static Button Button(this HeadlessHost host, string caption)
    {
        foreach (var obj in host.Scene.Objects)
        {
            if (obj.GetComponent<Button>() is { } button && button.isActiveAndEnabled && obj.name == caption)
            {
                return button;
            }
        }
        throw new InvalidOperationException($"no active button '{caption}'");
    }

    /// <summary>Presses and releases the pointer over the centre of a widget, then moves it away.</summary>
    public static void Click(this HeadlessHost host, UIElement element) => host.ClickAt(element.ScreenRect.Center);

    /// <summary>Presses and releases the pointer at a screen point, then moves it away.</summary>
    public static void ClickAt(this HeadlessHost host, Vector2 point)
    {
        host.Input.Pointer = point;
        host.Step();
        host.Input.Hold(KeyCode.Mouse0);
        host.Step();
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
        host.Input.Pointer = new Vector2(-10f, -10f);
    }
}
