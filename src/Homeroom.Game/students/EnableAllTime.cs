using Homeroom.Engine.Physics;

namespace Homeroom.Game.Students;

/// <summary>Keeps some colliders switched on and some rigid bodies free of gravity, every frame.</summary>
public sealed class EnableAllTime : Behaviour
{
    public MeshCollider[]? _meshColl;
    public Rigidbody[]? _rigid;
    public CapsuleCollider[]? _capsule;

    public override void Update()
    {
        if (_meshColl != null)
        {
            foreach (var c in _meshColl) c.enabled = true;
        }
        if (_rigid != null)
        {
            foreach (var r in _rigid) r.useGravity = false;
        }
        if (_capsule != null)
        {
            foreach (var c in _capsule) c.enabled = true;
        }
    }
}
