using System.Numerics;
using Homeroom.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Homeroom.Engine.Physics;

/// <summary>
/// The kinematic capsule a character walks with. <see cref="Move"/> slides it along colliders, climbs
/// steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, slides back down
/// steeper ones and never passes through walls. It stays upright and moves its object's transform.
/// Trigger volumes see it like any collider.
/// </summary>
public sealed class CharacterMover : RoundCollider
{
    private const int MaxIterations = 4;
    private PhysicsWorld? _world;
    private QueryShape[] _shapes = new QueryShape[16];
    private int _candidates;
    private float _cosSlope;
    private float _step;
    private float _highestWallTop;
    private bool _warnedOff;
    private float _r;
    private float _half;
    private Vector3 _offset;

    private float _height = 1.8f;

    /// <summary>A person's capsule, its centre at half their height above the feet.</summary>
    public CharacterMover()
        : base(new Vector3(0f, 0.9f, 0f), 0.3f)
    {
    }

    public float height
    {
        get => _height;
        set { _height = value; MarkGeometryDirty(); }
    }

    /// <summary>Highest step climbed without jumping.</summary>
    public float stepOffset { get; set; } = 0.35f;

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth { get; set; } = 0.02f;

    /// <summary>Layers the mover collides with.</summary>
    public int collisionMask { get; set; } = Physics.AllLayers;

    /// <summary>Standing on walkable ground after the most recent <see cref="Move"/>.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>Where the most recent move touched something.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    internal override bool UsesOwnBody => true;

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (!(radius > 0f) || !float.IsFinite(height) || !JitterMath.IsFinite(center))
        {
            LogInvalid($"radius {radius}, height {height}");
            return false;
        }
        CapsuleShapes.Build(radius, height, into);
        return true;
    }

    internal override QueryShape Describe(RigidBodyShape shape)
    {
        var c = WorldCenter(out _);
        float half = MathF.Max(0f, _height * 0.5f - radius);
        return QueryShape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, radius);
    }

    /// <summary>Moves by motion (world units), colliding and sliding; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterMath.IsFinite(motion))
        {
            Log.Warning($"CharacterMover on '{name}': motion {motion} ignored");
            return CollisionFlags.None;
        }
        if (!enabled || !gameObject.activeInHierarchy)
        {
            if (!_warnedOff)
            {
                _warnedOff = true;
                Log.Warning($"CharacterMover on '{name}': Move called while it is switched off; it does not move");
            }
            return CollisionFlags.None;
        }
        var t = transform;
        var start = t.position;
        var pos = start;
        _r = MathF.Max(radius, 0.01f);
        _half = MathF.Max(0f, height * 0.5f - _r);
        _offset = Vector3.Transform(center, t.rotation);
        _cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 89f) * Mathf.Deg2Rad);
        float step = MathF.Max(0f, stepOffset);
        _step = step;
        float skin = MathF.Max(skinWidth, 1e-3f);
        Gather(start, motion, step + skin * 4f);

        bool wasGrounded = isGrounded;
        var flags = Resolve(ref pos, skin, true);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            flags |= Slide(ref pos, horizontal, skin, wasGrounded && motion.Y <= 1e-5f ? step : 0f);
        }
        if (MathF.Abs(motion.Y) > 1e-9f)
        {
            flags |= Slide(ref pos, new Vector3(0f, motion.Y, 0f), skin, 0f);
        }
        bool grounded = Grounded(pos, skin);
        if (!grounded && wasGrounded && motion.Y <= 1e-5f && step > 0f)
        {
            // Keep to the ground walking down ramps and stairs.
            var probe = pos;
            if ((Slide(ref probe, new Vector3(0f, -step, 0f), skin, 0f) & CollisionFlags.Below) != 0 && Grounded(probe, skin))
            {
                pos = probe;
                grounded = true;
            }
        }
        if (grounded)
        {
            flags |= CollisionFlags.Below;
        }
        isGrounded = grounded;
        collisionFlags = flags;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        if (pos != start)
        {
            t.position = pos;
        }
        return flags;
    }

    private void Gather(Vector3 start, Vector3 motion, float margin)
    {
        _world ??= gameObject.scene.GetSystem<PhysicsWorld>();
        _world.EnsureStructure();
        var a = start + _offset;
        var b = a + motion;
        var extent = new Vector3(_r + margin, _half + _r + margin, _r + margin);
        var box = new JBoundingBox(JitterMath.ToJitter(Vector3.Min(a, b) - extent), JitterMath.ToJitter(Vector3.Max(a, b) + extent));
        _candidates = _world.Gather(box, collisionMask, false, transform);
        if (_shapes.Length < _candidates)
        {
            Array.Resize(ref _shapes, Math.Max(_candidates, _shapes.Length * 2));
        }
        for (int i = 0; i < _candidates; i++)
        {
            _shapes[i] = _world.Found(i).Describe(_world.FoundShape(i));
        }
    }

    /// <summary>Moves by delta in pieces short enough that nothing can be skipped, resolving contacts after each.</summary>
    private CollisionFlags Slide(ref Vector3 pos, Vector3 delta, float skin, float step)
    {
        float length = delta.Length();
        int pieces = Math.Clamp((int)MathF.Ceiling(length / (0.5f * _r)), 1, 256);
        var piece = delta / pieces;
        var dir = delta / length;
        bool downward = delta.X == 0f && delta.Z == 0f && delta.Y < 0f;
        var flags = CollisionFlags.None;
        for (int i = 0; i < pieces; i++)
        {
            var before = pos;
            pos += piece;
            _highestWallTop = float.MinValue;
            var hit = Resolve(ref pos, skin, downward);
            // PERF: only try stepping when every wall met this piece is low enough to be a step.
            if (step > 0f && (hit & CollisionFlags.Sides) != 0 && _highestWallTop <= before.Y + step + skin)
            {
                var stepped = before;
                if (TryStep(ref stepped, piece, skin, step) &&
                    Vector3.Dot(stepped - before, dir) > Vector3.Dot(pos - before, dir) + 1e-4f)
                {
                    pos = stepped;
                    hit = CollisionFlags.Below;
                }
            }
            flags |= hit;
            if (downward && (hit & CollisionFlags.Below) != 0)
            {
                // Landed: the rest of a downward move is taken by the ground.
                break;
            }
        }
        return flags;
    }

    private bool TryStep(ref Vector3 pos, Vector3 piece, float skin, float step)
    {
        float baseY = pos.Y;
        Slide(ref pos, new Vector3(0f, step, 0f), skin, 0f);
        Slide(ref pos, piece, skin, 0f);
        float down = pos.Y - baseY + skin;
        var landed = Slide(ref pos, new Vector3(0f, -down, 0f), skin, 0f);
        // The ground actually stood on decides, not the foot, which hangs lower on a rounded edge.
        return (landed & CollisionFlags.Below) != 0 && Grounded(pos, skin, out float ground) && ground - (baseY - skin) <= step + 1e-3f;
    }

    /// <summary>Pushes the capsule out of everything it overlaps, keeping a skin's gap.</summary>
    private CollisionFlags Resolve(ref Vector3 pos, float skin, bool downward)
    {
        var flags = CollisionFlags.None;
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            bool pushed = false;
            for (int k = 0; k < _candidates; k++)
            {
                var centre = pos + _offset;
                var p = centre - new Vector3(0f, _half, 0f);
                var q = centre + new Vector3(0f, _half, 0f);
                float sep = _shapes[k].SegmentDistance(p, q, out var n, out bool edge) - _r;
                if (sep >= skin - 1e-4f)
                {
                    continue;
                }
                float need = skin - sep;
                if (n.Y >= _cosSlope)
                {
                    // Walkable: straight up, so standing on a slope does not creep down it.
                    pos.Y += need / n.Y;
                    flags |= CollisionFlags.Below;
                }
                else if (IsStepEdge(n, edge))
                {
                    // A low edge under the capsule's rounded bottom: moving sideways rolls over it; moving down
                    // stands on it unless it is so far out that the capsule should slip off.
                    pos += downward && n.Y >= 0.2f ? new Vector3(0f, MathF.Min(need / n.Y, _r), 0f) : n * need;
                    flags |= CollisionFlags.Below;
                }
                else if (n.Y < -0.1f)
                {
                    pos += n * need;
                    flags |= CollisionFlags.Above;
                }
                else
                {
                    // Walls and steep slopes push only sideways, so they can be slid down but never climbed.
                    var side = new Vector3(n.X, 0f, n.Z);
                    float len = side.Length();
                    pos += len > 0.1f ? side / len * MathF.Min(need / len, need * 10f) : n * need;
                    flags |= CollisionFlags.Sides;
                    _highestWallTop = MathF.Max(_highestWallTop, _shapes[k].Top);
                }
                pushed = true;
            }
            if (!pushed)
            {
                break;
            }
        }
        return flags;
    }

    /// <summary>An edge or rounded surface touching the capsule's bottom no higher than a step above its foot.</summary>
    private bool IsStepEdge(Vector3 n, bool edge) => edge && n.Y > 0.02f && _r * (1f - n.Y) <= _step;

    private bool Grounded(Vector3 pos, float skin) => Grounded(pos, skin, out _);

    /// <summary>Whether walkable ground is within a skin below; ground is the height of the highest such contact.</summary>
    private bool Grounded(Vector3 pos, float skin, out float ground)
    {
        ground = float.MinValue;
        var centre = pos + _offset;
        var p = centre - new Vector3(0f, _half, 0f);
        var q = centre + new Vector3(0f, _half, 0f);
        for (int k = 0; k < _candidates; k++)
        {
            float sep = _shapes[k].SegmentDistance(p, q, out var n, out bool edge) - _r;
            if (sep < skin * 2f && (n.Y >= _cosSlope || IsStepEdge(n, edge)))
            {
                ground = MathF.Max(ground, p.Y - n.Y * (sep + _r));
            }
        }
        return ground > float.MinValue;
    }
}
