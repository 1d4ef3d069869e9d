using Homeroom.Game.Frontend;

namespace Homeroom.Game.Tests.Frontend;

/// <summary>The real main menu scene in a headless host with an in-memory settings store; clicks go through the pointer.</summary>
public sealed class MenuFixture : IDisposable
{
    public MenuFixture(Action? beforeLoad = null)
    {
        Host = GameHost.Start();
        beforeLoad?.Invoke();
        Host.Load(MainMenuScene.Name);
        Host.Step();
        Menu = Find<MainMenu>();
        Name = Find<Name>();
    }

    public HeadlessHost Host { get; }

    public MainMenu Menu { get; }

    public Name Name { get; }

    public T Find<T>() where T : Component => Host.Find<T>();

    public Button Button(string caption) => Host.Button(caption);

    public void Click(Button button) => Host.Click(button);

    public void Dispose() => Host.Dispose();
}
