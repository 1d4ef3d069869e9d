namespace Homeroom.Game.Core.GameState;

/// <summary>Physics layers of the game's objects.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Students = 9;
    public const int Ragdoll = 10;
    public const int Props = 11;

    /// <summary>Window panes and glass doors: solid to bodies and the camera, clear to eyes.</summary>
    public const int Glass = 12;

    /// <summary>What hides one character from another's eyes: level geometry and props.</summary>
    public const int SightBlockers = (1 << Default) | (1 << Props);

    /// <summary>Everything the camera should not pass through: what blocks sight, glass, and other people.</summary>
    public const int CameraBlockers = SightBlockers | (1 << Glass) | (1 << Students);
}
