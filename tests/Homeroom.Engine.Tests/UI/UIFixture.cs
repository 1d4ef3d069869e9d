using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.UI;

namespace Homeroom.Engine.Tests.UI;

/// <summary>An empty scene on a 1280×720 headless host (UI scale 1) with a pointer that clicks, holds and drags.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture() => Host.Load(static _ => { });

    public HeadlessHost Host { get; } = new();

    /// <summary>An element of this size centred on a screen point.</summary>
    public T Add<T>(Vector2 center, Vector2 size) where T : UIElement, new()
    {
        var element = new GameObject(Host.Scene, typeof(T).Name).AddComponent<T>();
        element.Place(Vector2.Zero, center, size);
        return element;
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Lift();
    }

    public void Press(Vector2 at)
    {
        Host.Input.Pointer = at;
        Host.Input.Hold(KeyCode.Mouse0);
        Host.Step();
    }

    /// <summary>Moves the held pointer.</summary>
    public void DragTo(Vector2 at)
    {
        Host.Input.Pointer = at;
        Host.Step();
    }

    public void Lift()
    {
        Host.Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    /// <summary>A key down for one frame, then a frame with it up, so the next tap is a new press.</summary>
    public void Tap(KeyCode key)
    {
        Host.Input.Tap(key);
        Host.Step(2);
    }

    public void Type(string text)
    {
        Host.Input.Type(text);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
