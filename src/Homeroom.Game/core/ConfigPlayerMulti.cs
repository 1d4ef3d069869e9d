using Homeroom.Engine.Cameras;


namespace Homeroom.Game.Core;

/// <summary>Holds a player character's own camera rig and its look target.</summary>
public sealed class ConfigPlayerMulti : Component
{
    public OrbitCamera? _freelook;
    public Transform? _camLook;
}
