using Homeroom.Engine.Core;


namespace Homeroom.Net.Bridge;

/// <summary>The scene system through which the network session runs on the engine's frame loop.</summary>
internal sealed class NetworkSystem(NetworkSession session) : ISceneSystem
{
    public NetworkSession Session { get; } = session;

    public int Order => -1000;

    public void Update(float dt) => Session.Update();

    public void LateUpdate(float dt) => Session.LateUpdate();
}
