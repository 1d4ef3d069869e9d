using System.Numerics;
using Homeroom.Engine.Physics;

namespace Homeroom.Engine;

/// <summary>
/// A camera that circles its follow target on three rings (bottom, middle, top) and drives the main
/// camera while it is active. The horizontal axis is the angle around the target in degrees, the
/// vertical axis runs from the bottom ring (0) to the top ring (1). On desktop the mouse feeds both
/// axes; on phones the look joystick does.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    /// <summary>Mouse motion is read as if every frame were this long, so look speed does not depend on frame rate.</summary>
    private const float MouseFrameTime = 1f / 60f;

    private Vector3 _smoothedFollow;
    private bool _placed;
    private int _startFrame;
    private Vector3 _lastFollow;

    /// <summary>A follow target that jumps further than this in one frame was teleported.</summary>
    public const float WarpDistance = 5f;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public OrbitAxis XAxis { get; } = new(0f, 360f, wrap: true, maxSpeed: 300f);

    public OrbitAxis YAxis { get; } = new(0f, 1f, wrap: false, maxSpeed: 2f) { Value = 0.5f };

    public OrbitRing Top { get; set; } = new(4.5f, 1.8f);

    public OrbitRing Middle { get; set; } = new(2.2f, 4.2f);

    public OrbitRing Bottom { get; set; } = new(0.4f, 2.4f);

    /// <summary>Lens field of view in degrees, given to the main camera.</summary>
    public float FieldOfView { get; set; } = 40f;

    /// <summary>Feeds the axes on phones; null on desktop, where the mouse does.</summary>
    public Joystick? LookJoystick { get; set; }

    /// <summary>On phones, the tag of the look area to find before the first frame when none is set.</summary>
    public string? LookJoystickTag { get; set; }

    /// <summary>Read the mouse on desktop while the cursor is locked (in play, not in a menu).</summary>
    public bool UseMouse { get; set; } = true;

    /// <summary>Seconds to catch up with the follow target.</summary>
    public float FollowDamping { get; set; } = 0.08f;

    /// <summary>Layers that push the camera in front of walls between it and its target.</summary>
    public int CollisionMask { get; set; } = Physics.Physics.AllLayers;

    public float CollisionRadius { get; set; } = 0.2f;

    public override void Start()
    {
        if (LookJoystick == null && Application.isMobilePlatform && LookJoystickTag != null)
        {
            LookJoystick = gameObject.scene.FindWithTag(LookJoystickTag)?.GetComponent<Joystick>();
        }
        _startFrame = Time.frameCount;
        Snap();
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (LookJoystick != null)
        {
            XAxis.Apply(LookJoystick.Horizontal, dt);
            YAxis.Apply(LookJoystick.Vertical, dt);
        }
        else
        {
            // The first frames' pointer motion is the jump from wherever the pointer was to the window; a free
            // cursor is pointing at menus, not looking around.
            if (UseMouse && Cursor.locked && Time.timeScale > 0f && Time.frameCount > _startFrame + 2)
            {
                XAxis.Apply(Input.GetAxisRaw("Mouse X"), MouseFrameTime);
                YAxis.Apply(Input.GetAxisRaw("Mouse Y"), MouseFrameTime);
            }
            var stick = Gamepad.rightStick;
            if (stick != Vector2.Zero)
            {
                XAxis.Apply(stick.X, dt);
                YAxis.Apply(stick.Y, dt);
            }
        }
        Place(dt);
    }

    /// <summary>Puts the camera where the current axis values say, with no damping.</summary>
    public void Snap()
    {
        _placed = false;
        Place(0f);
    }

    private void Place(float dt)
    {
        if (Follow == null)
        {
            return;
        }
        var follow = Follow.position;
        if (_placed && Vector3.DistanceSquared(follow, _lastFollow) > WarpDistance * WarpDistance)
        {
            // The target was moved, not walked: cut to behind it instead of sweeping across the level.
            XAxis.Value = Follow.eulerAngles.Y;
            _placed = false;
        }
        _lastFollow = follow;
        if (!_placed || FollowDamping <= 0f || dt <= 0f)
        {
            _smoothedFollow = follow;
            _placed = true;
        }
        else
        {
            float t = 1f - MathF.Exp(-dt / FollowDamping);
            _smoothedFollow = Vector3.Lerp(_smoothedFollow, follow, t);
        }

        var ring = RingAt(YAxis.Value);
        var offset = Mathf.YawToDirection(XAxis.Value) * -ring.Radius + new Vector3(0, ring.Height, 0);
        var target = LookAt?.position ?? follow;
        var lookFrom = target + (_smoothedFollow - follow);
        var position = _smoothedFollow + offset;
        position = KeepInFront(lookFrom, position);

        transform.position = position;
        transform.LookAt(lookFrom);
        var camera = Camera.main;
        if (camera != null)
        {
            camera.transform.SetPositionAndRotation(position, transform.rotation);
            camera.fieldOfView = FieldOfView;
        }
    }

    private OrbitRing RingAt(float y)
    {
        // Smoothstep between rings so the path has no corner at the middle ring.
        static float Smooth(float t) => t * t * (3f - 2f * t);
        if (y < 0.5f)
        {
            float t = Smooth(y * 2f);
            return new OrbitRing(float.Lerp(Bottom.Height, Middle.Height, t), float.Lerp(Bottom.Radius, Middle.Radius, t));
        }
        float u = Smooth((y - 0.5f) * 2f);
        return new OrbitRing(float.Lerp(Middle.Height, Top.Height, u), float.Lerp(Middle.Radius, Top.Radius, u));
    }

    private Vector3 KeepInFront(Vector3 target, Vector3 position)
    {
        var toCamera = position - target;
        float distance = toCamera.Length();
        if (distance < 1e-3f || gameObject.scene.FindSystem<PhysicsWorld>() == null)
        {
            return position;
        }
        var direction = toCamera / distance;
        if (Physics.Physics.Raycast(target, direction, out var hit, distance + CollisionRadius, CollisionMask))
        {
            return target + direction * MathF.Max(0.3f, hit.distance - CollisionRadius);
        }
        return position;
    }
}
