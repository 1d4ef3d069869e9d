namespace Homeroom.Game.Scenes;

/// <summary>Runs a builder before the scene's first frame, after the scene's builder has made everything else (UI made then draws on top).</summary>
public sealed class BuildLast : Behaviour
{
    public Action<Scene>? _build;

    public override void Start()
    {
        _build?.Invoke(gameObject.scene);
        _build = null;
    }
}
