namespace Homeroom.Game.Frontend;

/// <summary>Holds the application's version in a static for the rest of the run.</summary>
public sealed class GameVersion : Behaviour
{
    /// <summary>The application's version string; empty until a GameVersion has started.</summary>
    public static string _version = "";

    /// <summary>A copy of <see cref="_version"/> kept for inspection.</summary>
    public string _versionCheck = "";

    public override void Start() => _version = Application.version;

    public override void Update() => _versionCheck = _version;
}
