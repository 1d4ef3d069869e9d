using System.Numerics;
using Homeroom.Engine.Physics;

namespace Homeroom.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Box(Scene scene, Vector3 center, Vector3 size, string name = "box", int layer = 0)
    {
        var go = new GameObject(scene, name) { layer = layer };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A 40 × 40 floor whose top is at height y.</summary>
    public static BoxCollider Floor(Scene scene, float y = 0f) => Box(scene, new Vector3(0f, y - 0.5f, 0f), new Vector3(40f, 1f, 40f), "floor");

    /// <summary>A one-sided quad rising along +X from (x0, 0) by angle degrees, as a mesh collider.</summary>
    public static MeshCollider Ramp(Scene scene, float x0, float length, float angle)
    {
        float rise = MathF.Tan(angle * MathF.PI / 180f) * length;
        var vertices = new[]
        {
            new Vector3(x0, 0f, -3f), new Vector3(x0, 0f, 3f),
            new Vector3(x0 + length, rise, 3f), new Vector3(x0 + length, rise, -3f),
        };
        var mesh = new Mesh(vertices, new Vector3[4], new Color[4], [0, 1, 2, 0, 2, 3]);
        var go = new GameObject(scene, "ramp");
        var collider = go.AddComponent<MeshCollider>();
        collider.mesh = mesh;
        return collider;
    }
}

/// <summary>Walks like the player: a steering move, then its own gravity as a second move each frame.</summary>
internal sealed class Walker : Behaviour
{
    private float _fall;

    public Vector3 Velocity { get; set; }

    public bool WasAirborne { get; private set; }

    public CharacterMover Mover => GetComponent<CharacterMover>()!;

    public override void Update()
    {
        float dt = Time.deltaTime;
        var mover = Mover;
        if (Velocity != Vector3.Zero)
        {
            mover.Move(Velocity * dt);
        }
        _fall = mover.isGrounded ? -2f : MathF.Max(_fall - 20f * dt, -30f);
        mover.Move(new Vector3(0f, _fall * dt, 0f));
        WasAirborne |= !mover.isGrounded;
    }

    /// <summary>Loads a scene of a floor, what level adds to it, and a walker at position moving at velocity.</summary>
    public static Walker OnFloor(HeadlessHost host, Vector3 position, Vector3 velocity, Action<Scene>? level = null)
    {
        Walker walker = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            level?.Invoke(scene);
            walker = Spawn(scene, position, velocity);
        });
        return walker;
    }

    public static Walker Spawn(Scene scene, Vector3 position, Vector3 velocity)
    {
        var go = new GameObject(scene, "walker") { tag = "Player" };
        go.transform.position = position;
        go.AddComponent<CharacterMover>();
        var walker = go.AddComponent<Walker>();
        walker.Velocity = velocity;
        return walker;
    }
}
