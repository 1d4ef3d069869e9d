namespace Homeroom.Game.Core;

/// <summary>Keeps this object's forward axis pointed at a target.</summary>
public sealed class LookAt : Behaviour
{
    public Transform? _target;

    public override void Update()
    {
        if (_target != null)
        {
            transform.LookAt(_target.position);
        }
    }
}
