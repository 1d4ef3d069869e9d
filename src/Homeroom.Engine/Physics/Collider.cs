namespace Homeroom.Engine.Physics;

/// <summary>Base of every collider: switched on and off, solid or a trigger volume, on its object's layer.</summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;

    /// <summary>Reports overlaps through OnTriggerStay instead of blocking.</summary>
    public bool isTrigger { get; set; }
}
