using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

/// <summary>
/// Base of every collider: switched on and off, solid or a trigger volume, on its object's layer.
/// Without a <see cref="Rigidbody"/> on its object it is static and follows the object's transform.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    private bool _enabled = true;
    private bool _isTrigger;
    private bool _loggedInvalid;

    /// <summary>Switched-off colliders, and colliders on inactive objects, take no part in physics.</summary>
    public bool enabled
    {
        get => _enabled;
        set => SetShapeFlag(ref _enabled, value);
    }

    /// <summary>Reports overlaps through OnTriggerStay instead of blocking.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => SetShapeFlag(ref _isTrigger, value);
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => UsesOwnBody ? null : GetComponent<Rigidbody>();

    /// <summary>The body holding this collider's shapes (its own static body or its rigid body's).</summary>
    internal PhysicsBody? Body { get; set; }

    internal PhysicsBody? OwnBody { get; set; }

    /// <summary>Its shapes are in the simulation now.</summary>
    internal bool InWorld { get; set; }

    internal bool ShapeDirty { get; set; } = true;

    /// <summary>Its shapes could not be built; it waits for a change before trying again.</summary>
    internal bool BuildFailed { get; set; }

    /// <summary>
    /// The shapes last built, kept while the body is dormant so that switching it on again reuses them;
    /// in the simulation only while <see cref="InWorld"/>.
    /// </summary>
    internal List<RigidBodyShape> Shapes { get; } = new(1);

    private int _geometryVersion;
    private int _builtVersion = -1;
    private Vector3 _builtScale;
    private Vector3 _builtOffset;

    /// <summary>Collider centre relative to its body's origin, in the body's frame, scaled.</summary>
    internal Vector3 ShapeOffset { get; set; }

    /// <summary>Static even when the object has a rigid body (movers, triangle meshes).</summary>
    internal virtual bool UsesOwnBody => false;

    /// <summary>Centre of the shape in the object's local (unscaled) frame.</summary>
    internal abstract Vector3 LocalCenter { get; }

    internal bool WantsSimulation => _enabled && !BuildFailed && !IsDestroyed && gameObject.activeInHierarchy;

    internal bool IsQueryable(int layerMask, bool hitTriggers) =>
        InWorld && _enabled && (hitTriggers || !_isTrigger) && LayerMask.Contains(layerMask, gameObject.layer) &&
        gameObject.activeInHierarchy;

    /// <summary>Creates the shapes for this scale, centred on the collider centre; false (and a log line) when the size is unusable.</summary>
    internal abstract bool BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>This shape of the collider, in world space, from its body's simulated pose.</summary>
    internal abstract QueryShape Describe(RigidBodyShape shape);

    /// <summary>World centre and rotation of the shape, from its body's simulated pose.</summary>
    internal Vector3 WorldCenter(out Quaternion rotation)
    {
        var body = Body!.JitterBody!;
        rotation = JitterMath.ToNumerics(body.Orientation);
        return JitterMath.ToNumerics(body.Position) + Vector3.Transform(ShapeOffset, rotation);
    }

    internal void LogInvalid(string why)
    {
        if (!_loggedInvalid)
        {
            _loggedInvalid = true;
            Log.Warning($"{GetType().Name} on '{name}' takes no part in physics: {why}");
        }
    }

    /// <summary>True when <see cref="Shapes"/> were built for this geometry, scale and offset and can go back in as they are.</summary>
    internal bool ShapesFit(Vector3 scale, Vector3 offset)
    {
        // A scale read back from a rotated matrix differs in its last bits: close enough is the same.
        return _builtVersion == _geometryVersion && Shapes.Count > 0 && SourceUnchanged &&
               Vector3.DistanceSquared(_builtScale, scale) < 1e-8f && Vector3.DistanceSquared(_builtOffset, offset) < 1e-8f;
    }

    /// <summary>False when something the shapes were built from changed without a setter (an edited mesh).</summary>
    internal virtual bool SourceUnchanged => true;

    internal void ShapesBuilt(Vector3 scale, Vector3 offset)
    {
        _builtVersion = _geometryVersion;
        _builtScale = scale;
        _builtOffset = offset;
    }

    /// <summary>The size or centre changed: built shapes no longer fit.</summary>
    protected void MarkGeometryDirty()
    {
        _geometryVersion++;
        MarkShapeDirty();
    }

    private void SetShapeFlag(ref bool flag, bool value)
    {
        if (flag != value)
        {
            flag = value;
            MarkShapeDirty();
        }
    }

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        BuildFailed = false;
        World?.MarkStructureDirty();
    }

    private protected override void Join(PhysicsWorld world) => world.Register(this);

    private protected override void Leave(PhysicsWorld world) => world.Unregister(this);
}
