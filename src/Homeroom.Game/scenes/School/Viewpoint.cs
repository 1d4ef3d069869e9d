using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>A camera spot: the floor point it stands over, its yaw and downward pitch in degrees.</summary>
public readonly record struct Viewpoint(Vector3 Floor, float Yaw, float Pitch)
{
    public const float EyeHeight = 1.6f;

    /// <summary>Where the camera goes: eye height over the floor point.</summary>
    public Vector3 Eye => Floor + new Vector3(0f, EyeHeight, 0f);
}
