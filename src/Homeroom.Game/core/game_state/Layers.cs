namespace Homeroom.Game;

/// <summary>Physics layers of the game's objects.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Students = 9;
    public const int Ragdoll = 10;
    public const int Props = 11;

    /// <summary>Everything the camera should not pass through: level geometry and props.</summary>
    public const int CameraBlockers = (1 << Default) | (1 << Props);
}
