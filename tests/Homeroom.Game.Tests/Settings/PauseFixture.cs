using System.Numerics;
using Homeroom.Engine.Cameras;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Tests.Settings;

/// <summary>A play scene as every scene makes it (game core, pause panel, settings) with one orbit camera, in a headless host.</summary>
public sealed class PauseFixture : IDisposable
{
    public PauseFixture(Action? beforeLoad = null)
    {
        Host = GameHost.Start();
        beforeLoad?.Invoke();
        Host.Load(Build, "Play");
        Host.Step(2);
        Pause = Find<PauseMenu>();
    }

    public HeadlessHost Host { get; }

    public PauseMenu Pause { get; }

    public OrbitCamera Camera { get; private set; } = null!;

    public T Find<T>() where T : Component => Host.Find<T>();

    /// <summary>The active widget on an object of this name.</summary>
    public T Widget<T>(string name) where T : UIElement
    {
        foreach (var obj in Host.Scene.Objects)
        {
            if (obj.name == name && obj.GetComponent<T>() is { isActiveAndEnabled: true } widget)
            {
                return widget;
            }
        }
        throw new InvalidOperationException($"no active {typeof(T).Name} '{name}'");
    }

    /// <summary>Presses and releases the pointer over the centre of a widget.</summary>
    public void Click(UIElement widget) => ClickAt(widget.ScreenRect.Center);

    public void ClickAt(Vector2 point) => Host.ClickAt(point);

    public void TapEscape()
    {
        Host.Input.Tap(KeyCode.Escape);
        Host.Step();
    }

    /// <summary>A controller button pressed for one frame and released for the next.</summary>
    public void Press(GamepadButton button)
    {
        Host.Input.HoldButton(button);
        Host.Step();
        Host.Input.ReleaseButton(button);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private void Build(Scene scene)
    {
        SceneSetup.GameCore(scene, out _);
        var rig = new GameObject(scene, "FreeLook") { tag = Tags.FreeLook };
        Camera = rig.AddComponent<OrbitCamera>();
    }
}
