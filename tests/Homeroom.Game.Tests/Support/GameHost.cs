namespace Homeroom.Game.Tests;

/// <summary>Headless hosts for the game's tests: started from the one global reset, every scene of the game registered.</summary>
internal static class GameHost
{
    public static HeadlessHost Start(float frameTime = 1f / 60f)
    {
        GlobalState.Reset();
        var host = new HeadlessHost(frameTime);
        GameScenes.RegisterAll();
        return host;
    }

    /// <summary>A started host with the School loaded.</summary>
    public static HeadlessHost School(float frameTime = 1f / 60f)
    {
        var host = Start(frameTime);
        host.Load(SchoolScene.Name);
        return host;
    }
}
