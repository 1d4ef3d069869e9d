using System.Numerics;
using Homeroom.Engine;
using Homeroom.Engine.Settings;
using Homeroom.Game.Scenes;

namespace Homeroom.Game.Tests.Frontend;

/// <summary>The real main menu scene in a headless host with an in-memory settings store; clicks go through the pointer.</summary>
public sealed class MenuFixture : IDisposable
{
    public MenuFixture(Action? beforeLoad = null)
    {
        GameState.ResetStatics();
        SettingsStore.UseMemoryOnly();
        Host = new HeadlessHost();
        GameScenes.RegisterAll();
        beforeLoad?.Invoke();
        Host.Load(MainMenuScene.Name);
        Host.Step();
        Menu = Find<MainMenu>();
        Name = Find<Name>();
    }

    public HeadlessHost Host { get; }

    public MainMenu Menu { get; }

    public Name Name { get; }

    public T Find<T>() where T : Component
    {
        foreach (var obj in Host.Scene.Objects)
        {
            if (obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    /// <summary>The first active button whose caption is this text.</summary>
    public Button Button(string caption)
    {
        foreach (var obj in Host.Scene.Objects)
        {
            if (obj.GetComponent<Button>() is { } button && button.isActiveAndEnabled && obj.name == caption)
            {
                return button;
            }
        }
        throw new InvalidOperationException($"no active button '{caption}'");
    }

    /// <summary>Presses and releases the pointer over the centre of a button.</summary>
    public void Click(Button button)
    {
        Host.Input.Pointer = button.ScreenRect.Center;
        Host.Step();
        Host.Input.Hold(KeyCode.Mouse0);
        Host.Step();
        Host.Input.Release(KeyCode.Mouse0);
        Host.Step();
        Host.Input.Pointer = new Vector2(-10f, -10f);
    }

    public void Dispose() => Host.Dispose();
}
