/*
 * Assembles a bike in code from one root object that carries the mover, the Bike component and the
 * wheel roller, with body, wheels and marker points as its children. Create builds the parts first
 * and then hands them to the two components, because both are wired by setting their fields
 * directly. The stick is a separate object outside the root's hierarchy, so moving the bike does
 * not move it. Frame and Wheel run once and their meshes are kept in static fields that later
 * bikes share.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Physics;
using Homeroom.Game.Core;

namespace Homeroom.Game.Content.Bike;

using Bike = Homeroom.Game.Core.Bike;

/// <summary>
/// Builds a parked bike: its mover, a low-poly frame with a seat, handlebars and two spoked wheels that roll,
/// the seat, exit and look points, and its own on-screen stick (shown while riding, on every platform).
/// </summary>
public static class BikeFactory
{
    public const float WheelRadius = 0.33f;
    public const float MaxSpeed = 16f;
    /// <summary>
    /// Distance from the middle to each hub, so the hubs stand 2 * 0.52 = 1.04 apart.
    /// </summary>
    private const float WheelBase = 0.52f;

    private static readonly Color FrameColor = new(214, 60, 70);
    private static readonly Color Tyre = new(34, 34, 38);
    private static readonly Color Chrome = new(196, 200, 208);
    private static readonly Color Saddle = new(44, 40, 42);
    /// <summary>
    /// Filled by the first Create and shared afterwards: changing a cached mesh changes each bike
    /// that uses it.
    /// </summary>
    private static Mesh? _frame;
    private static Mesh? _wheel;

    /// <summary>A bike standing at a ground position facing a yaw in degrees; it settles onto the ground by itself.</summary>
    public static Bike Create(Scene scene, string name, Vector3 position, float yaw)
    {
        var root = new GameObject(scene, name) { layer = Layers.Player };
        // Starts 0.05 above the given point so the mover begins clear of the ground and drops onto
        // it.
        root.transform.SetPositionAndRotation(position + new Vector3(0f, 0.05f, 0f), Mathf.FromEuler(0f, yaw, 0f));
        var mover = root.AddComponent<CharacterMover>();
        mover.radius = 0.35f;
        mover.height = 1.1f;
        // Half the height, which puts the bottom of the mover's shape at the root's origin, level
        // with the bottom of the wheels.
        mover.center = new Vector3(0f, 0.55f, 0f);
        mover.stepOffset = 0.2f;
        // Inverting the three layer bits leaves every other layer solid. The root is itself on the
        // Player layer, so the mover ignores that layer along with ragdolls and students.
        mover.collisionMask = ~((1 << Layers.Player) | (1 << Layers.Ragdoll) | (1 << Layers.Students));

        var body = new GameObject(scene, "Bike Body", root.transform);
        // Frame() subtracts this same 0.55 to find the hubs; change both together or the frame
        // parts from the wheels.
        body.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        var frame = body.AddComponent<MeshRenderer>();
        frame.mesh = _frame ??= Frame();
        frame.material = new Material { Gloss = 0.5f };

        var wheels = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var hub = new GameObject(scene, i == 0 ? "Front Wheel" : "Back Wheel", root.transform);
            // Index 0 is the front wheel, on +Z, which makes +Z the bike's forward direction. A
            // hub one radius up leaves the tyre touching the root's ground level.
            hub.transform.localPosition = new Vector3(0f, WheelRadius, i == 0 ? WheelBase : -WheelBase);
            var wheel = hub.AddComponent<MeshRenderer>();
            wheel.mesh = _wheel ??= Wheel();
            wheels[i] = hub.transform;
        }

        var bike = root.AddComponent<Bike>();
        bike._bike = body;
        // Looked up once, here: without a main camera at this moment the field is set to null.
        bike._cam = Camera.main?.transform;
        bike.maxSpeed = MaxSpeed;
        bike._position = Point(scene, root, "Seat", new Vector3(0f, 0.2f, -0.05f));
        bike._positionExit = Point(scene, root, "Exit", new Vector3(0.9f, 0.05f, 0f));
        bike._look = Point(scene, root, "Look", new Vector3(0f, 1.2f, 2.5f));
        var stick = Stick(scene, name);
        // The stick comes back inactive, so the search has to include inactive objects to find its
        // joystick.
        bike._joy = stick.GetComponentInChildren<Joystick>(includeInactive: true);

        var roll = root.AddComponent<BikeWheels>();
        roll._bikeRide = bike;
        roll._wheels = wheels;
        roll._radius = WheelRadius;
        roll._stick = stick;
        // The roller gets the walking stick as well as the bike's own; the tag is searched only at
        // this point.
        roll._walkStick = scene.FindWithTag(Tags.JoystickMove);
        return bike;
    }

    private static Transform Point(Scene scene, GameObject root, string name, Vector3 local)
    {
        var go = new GameObject(scene, name, root.transform);
        go.transform.localPosition = local;
        return go.transform;
    }

    /// <summary>The bike's stick at the bottom left, with its ring shown while it is held. Built hidden.</summary>
    private static GameObject Stick(Scene scene, string name)
    {
        var root = new GameObject(scene, $"{name} Stick");
        root.AddComponent<UIElement>();
        var area = new GameObject(scene, "Bike Joystick", root.transform);
        var joystick = area.AddComponent<Joystick>();
        // Anchors are fractions with y down, so the touch area is the left 40% of the width and
        // the lower 60% of the height.
        joystick.anchorMin = new Vector2(0f, 0.4f);
        joystick.anchorMax = new Vector2(0.4f, 1f);
        joystick.handleRange = 80f;
        var ring = new GameObject(scene, "Bike Joystick Background", area.transform).AddComponent<Image>();
        ring.shape = ImageShape.Ring;
        ring.color = new Color(255, 210, 120, 90);
        root.SetActive(false);
        return root;
    }

    /// <summary>The frame about the body's origin (0.55 over the ground): tubes, fork, saddle, handlebars, pedals.</summary>
    private static Mesh Frame()
    {
        var b = new MeshBuilder();
        // Hub height seen from the body's origin: 0.33 - 0.55 = -0.22.
        float hub = WheelRadius - 0.55f;
        Tube(b, new Vector3(0f, hub, -WheelBase), new Vector3(0f, 0.25f, -0.12f), 0.022f, FrameColor); // seat stay
        Tube(b, new Vector3(0f, -0.28f, -0.02f), new Vector3(0f, 0.28f, -0.14f), 0.026f, FrameColor); // seat tube
        Tube(b, new Vector3(0f, 0.22f, -0.12f), new Vector3(0f, 0.27f, 0.36f), 0.028f, FrameColor); // top tube
        Tube(b, new Vector3(0f, -0.28f, -0.02f), new Vector3(0f, 0.22f, 0.38f), 0.03f, FrameColor); // down tube
        Tube(b, new Vector3(0f, -0.28f, -0.02f), new Vector3(0f, hub, -WheelBase), 0.02f, FrameColor); // chain stay
        for (int s = -1; s <= 1; s += 2)
        {
            Tube(b, new Vector3(s * 0.04f, 0.3f, 0.4f), new Vector3(s * 0.04f, hub, WheelBase), 0.018f, Chrome); // fork
            // The s * 0.1 shift sets the pedals on opposite sides of the crank: z is 0.08 on the
            // right and -0.12 on the left.
            b.AddBox(new Vector3(0.04f, 0.015f, 0.1f), Saddle, Matrix4x4.CreateTranslation(s * 0.09f, -0.28f, -0.02f + s * 0.1f)); // pedals
        }
        Tube(b, new Vector3(0f, 0.27f, 0.39f), new Vector3(0f, 0.45f, 0.34f), 0.022f, Chrome); // stem
        Tube(b, new Vector3(-0.25f, 0.46f, 0.32f), new Vector3(0.25f, 0.46f, 0.32f), 0.016f, Chrome); // bars
        for (int s = -1; s <= 1; s += 2)
        {
            Tube(b, new Vector3(s * 0.2f, 0.46f, 0.32f), new Vector3(s * 0.27f, 0.46f, 0.32f), 0.024f, Saddle); // grips
        }
        Tube(b, new Vector3(0f, 0.28f, -0.14f), new Vector3(0f, 0.36f, -0.16f), 0.016f, Chrome); // seat post
        b.AddBox(new Vector3(0.14f, 0.05f, 0.26f), Saddle, Matrix4x4.CreateTranslation(0f, 0.38f, -0.13f));
        // The cylinder grows from its base along +Y; the quarter turn points it along -X, so
        // starting at x = 0.03 it ends at the centre plane.
        b.AddCylinder(0.06f, 0.06f, 0.03f, Chrome, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.03f, -0.28f, -0.02f), 10); // chainring
        return b.Build("Bike frame");
    }

    /// <summary>A wheel about its hub, axle along X: a tyre ring of short segments, six spokes and the hub.</summary>
    private static Mesh Wheel()
    {
        var b = new MeshBuilder();
        const int segments = 16;
        // Side of a 16-sided polygon drawn around the wheel's circle, 2 * 0.33 * tan(11.25°) =
        // 0.131, plus 0.01 so neighbouring segments overlap without gaps.
        float side = 2f * WheelRadius * MathF.Tan(MathF.PI / segments) + 0.01f;
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var at = Matrix4x4.CreateRotationX(a);
            // Pushed out first, then turned about the axle; the reverse order would stack the
            // segments in one place. Half the 0.05 thickness is taken off so the outer face lies
            // at WheelRadius.
            b.AddBox(new Vector3(0.05f, 0.05f, side), Tyre, Matrix4x4.CreateTranslation(0f, WheelRadius - 0.025f, 0f) * at);
            b.AddBox(new Vector3(0.03f, 0.02f, side * 0.9f), Chrome, Matrix4x4.CreateTranslation(0f, WheelRadius - 0.06f, 0f) * at);
        }
        for (int i = 0; i < 6; i++)
        {
            // Each bar runs through the hub to both sides, so six bars 30° apart over a half turn
            // fill the whole circle.
            b.AddBox(new Vector3(0.008f, 2f * WheelRadius - 0.1f, 0.008f), Chrome, Matrix4x4.CreateRotationX(MathF.PI * i / 6f));
        }
        // Shifted down by half its 0.09 length before the turn, which centres the hub on the axle.
        b.AddCylinder(0.035f, 0.035f, 0.09f, Chrome, Matrix4x4.CreateTranslation(0f, -0.045f, 0f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f), 8);
        return b.Build("Bike wheel");
    }

    /// <summary>
    /// Lays a six-sided cylinder from one point to the other by turning +Y onto their direction.
    /// The points must differ, since the direction is divided by the length.
    /// </summary>
    private static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color)
    {
        var along = to - from;
        float length = along.Length();
        var up = along / length;
        var axis = Vector3.Cross(Vector3.UnitY, up);
        // Rounding can push the dot product slightly past 1, where Acos would give NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, up), -1f, 1f));
        // A vertical tube has a near-zero cross product that can't be normalized, so it gets no
        // turn, or a half turn when it points down. The handlebar, along +X, takes the other
        // branch: 90° about -Z.
        var turn = axis.LengthSquared() < 1e-8f
            ? (up.Y < 0f ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity)
            : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        b.AddCylinder(radius, radius, length, color, turn * Matrix4x4.CreateTranslation(from), 6);
    }
}
