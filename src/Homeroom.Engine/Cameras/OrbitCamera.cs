using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Rendering;
using Homeroom.Engine.UI;

namespace Homeroom.Engine.Cameras;

using Input = Homeroom.Engine.Input.Input;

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

    /// <summary>
    /// Layers among <see cref="CollisionMask"/> that are people: one standing close behind the target (brushing past
    /// it, pushing it) is looked past, so long as the camera is not inside them and still sees the target, rather
    /// than pulling the camera into the target's head.
    /// </summary>
    public int PeopleMask { get; set; }

    /// <summary>
    /// The camera is a sphere of this radius (never less than the near plane's corners need) swept out from
    /// its look target, so no surface comes nearer than the near plane.
    /// </summary>
    public float CollisionRadius { get; set; } = 0.2f;

    /// <summary>Height above the follow target that must stay in view: a railing hiding it pulls the camera in front.</summary>
    public float BodyHeight { get; set; } = 0.9f;

    /// <summary>Obstacles thinner than this along the line of sight (railings, banisters) are stepped in front of.</summary>
    public float ThinObstacle { get; set; } = 0.3f;

    /// <summary>Seconds to ease back out after an obstacle pulled the camera in; pulling in is immediate.</summary>
    public float ReturnDamping { get; set; } = 0.25f;

    /// <summary>Nearer than this to its look target, the followed character starts to fade out.</summary>
    public float FadeStart { get; set; } = 1.1f;

    /// <summary>Nearer than this the followed character is not drawn at all.</summary>
    public float FadeEnd { get; set; } = 0.45f;

    /// <summary>
    /// Seconds the camera may stay pulled in so close that the character fades, with the character standing still
    /// and nobody steering the camera, before the rig swings round (and up or down) to where the boom is clear.
    /// </summary>
    public float SwingAfter { get; set; } = 1f;

    /// <summary>The follow target counts as standing still below this speed, in units per second.</summary>
    public float StillSpeed { get; set; } = 0.2f;

    /// <summary>Degrees per second the rig swings round at; the vertical axis moves at the same pace over its range.</summary>
    public float SwingSpeed { get; set; } = 150f;

    /// <summary>How much of the followed character is drawn, 1 = all, from the camera's distance to it.</summary>
    public float TargetOpacity { get; private set; } = 1f;

    /// <summary>
    /// While set, the camera is blended towards this shot (a conversation's two-shot) by <see cref="ShotWeight"/>;
    /// the rig keeps its axes, so it returns where it was.
    /// </summary>
    public CameraShot? Shot { get; set; }

    /// <summary>Seconds to blend into a shot and back out of it.</summary>
    public float ShotBlend { get; set; } = 0.3f;

    /// <summary>0 on the rig .. 1 fully on <see cref="Shot"/>.</summary>
    public float ShotWeight { get; private set; }

    private float _boom = -1f;
    // Sized for a character with outfit and held items, so the first fade does not grow them mid-play: the
    // player's body, face, hair and outfit pieces came to more than 64 renderers.
    private readonly List<MeshRenderer> _faded = new(256);
    private readonly List<Collider> _touching = new(16);
    private CameraShot? _lastShot;
    private bool _steered;
    private float _crampedTime;
    private float _sinceSearch;
    private bool _hasSwing;
    private float _swingYaw;
    private float _swingHeight;

    // Tried in this order, so the smallest turn that clears the view wins; height -1 keeps the current ring.
    private static readonly float[] SwingYaws = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];
    private static readonly float[] SwingHeights = [-1f, 1f, 0.5f, 0f];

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
        _steered = false;
        if (LookJoystick != null)
        {
            XAxis.Apply(LookJoystick.Horizontal, dt);
            YAxis.Apply(LookJoystick.Vertical, dt);
            _steered = LookJoystick.Horizontal != 0f || LookJoystick.Vertical != 0f;
        }
        else
        {
            // The first frames' pointer motion is the jump from wherever the pointer was to the window; a free
            // cursor is pointing at menus, not looking around.
            if (UseMouse && Cursor.locked && Time.timeScale > 0f && Time.frameCount > _startFrame + 2)
            {
                float x = Input.GetAxisRaw("Mouse X"), y = Input.GetAxisRaw("Mouse Y");
                XAxis.Apply(x, MouseFrameTime);
                YAxis.Apply(y, MouseFrameTime);
                _steered = x != 0f || y != 0f;
            }
            var stick = Gamepad.rightStick;
            if (stick != Vector2.Zero)
            {
                XAxis.Apply(stick.X, dt);
                YAxis.Apply(stick.Y, dt);
                _steered = true;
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
        // Standing still, not walking: a swing while walking would turn the way the movement keys go.
        bool still = _placed && Vector3.DistanceSquared(follow, _lastFollow) <= StillSpeed * StillSpeed * dt * dt;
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

        var target = LookAt?.position ?? follow;
        var lookFrom = target + (_smoothedFollow - follow);
        var boomDir = Boom(XAxis.Value, YAxis.Value, lookFrom, out float length);
        float limit = Clear(lookFrom, boomDir, length, follow + new Vector3(0f, BodyHeight, 0f));
        Swing(dt, lookFrom, limit, still);
        if (_boom < 0f || dt <= 0f || limit < _boom || ReturnDamping <= 0f)
        {
            _boom = limit;
        }
        else
        {
            _boom = float.Lerp(_boom, limit, 1f - MathF.Exp(-dt / ReturnDamping));
        }
        var position = lookFrom + boomDir * _boom;
        var rotation = Mathf.LookRotation(-boomDir, Vector3.UnitY);

        UpdateShot(dt);
        if (_lastShot != null && ShotWeight > 0f)
        {
            float w = ShotWeight * ShotWeight * (3f - 2f * ShotWeight);
            position = Vector3.Lerp(position, _lastShot.Position, w);
            rotation = Quaternion.Slerp(rotation, _lastShot.Rotation, w);
        }

        transform.SetPositionAndRotation(position, rotation);
        var camera = Camera.main;
        if (camera != null)
        {
            camera.transform.SetPositionAndRotation(position, rotation);
            camera.fieldOfView = FieldOfView;
        }
        Fade(Vector3.Distance(position, lookFrom));
    }

    /// <summary>The boom's direction from the look target for these axis values, and its full length.</summary>
    private Vector3 Boom(float yaw, float height, Vector3 lookFrom, out float length)
    {
        var ring = RingAt(height);
        var offset = Mathf.YawToDirection(yaw) * -ring.Radius + new Vector3(0, ring.Height, 0);
        var desired = _smoothedFollow + offset - lookFrom;
        length = desired.Length();
        return length > 1e-4f ? desired / length : -Vector3.UnitZ;
    }

    /// <summary>
    /// Left pulled in so close that the character fades, standing still and not steered, the rig looks round for
    /// the nearest angle and ring with a clear boom and eases its axes there; it stops once the view is clear.
    /// </summary>
    private void Swing(float dt, Vector3 lookFrom, float boom, bool still)
    {
        float wanted = FadeStart + 0.3f;
        if (_steered || !still || dt <= 0f || Shot != null)
        {
            _crampedTime = 0f;
            _hasSwing = false;
            return;
        }
        if (boom >= wanted)
        {
            // Clear for a moment (someone walking past flickers the boom) does not undo the time spent cramped.
            _crampedTime = MathF.Max(0f, _crampedTime - dt);
            _hasSwing = false;
            return;
        }
        _crampedTime += dt;
        _sinceSearch += dt;
        if (_crampedTime < SwingAfter)
        {
            return;
        }
        if (!_hasSwing || _sinceSearch > 0.5f)
        {
            _sinceSearch = 0f;
            _hasSwing = FindSwing(lookFrom, boom, wanted);
        }
        if (!_hasSwing)
        {
            return;
        }
        float turn = Mathf.DeltaAngle(XAxis.Value, _swingYaw);
        float step = SwingSpeed * dt;
        XAxis.Value = Mathf.Repeat(XAxis.Value + Math.Clamp(turn, -step, step) - XAxis.Min, XAxis.Max - XAxis.Min) + XAxis.Min;
        float rise = step / 180f;
        YAxis.Value = Math.Clamp(YAxis.Value + Math.Clamp(_swingHeight - YAxis.Value, -rise, rise), YAxis.Min, YAxis.Max);
    }

    /// <summary>The first of the tried angles and rings whose boom clears wanted, else the longest that beats boom.</summary>
    private bool FindSwing(Vector3 lookFrom, float boom, float wanted)
    {
        float radius = MathF.Max(CollisionRadius, NearPlaneReach());
        float best = boom + 0.3f;
        bool found = false;
        for (int i = 0; i < SwingYaws.Length; i++)
        {
            float yaw = XAxis.Value + SwingYaws[i];
            // The current angle and ring is where the camera already is.
            for (int h = i == 0 ? 1 : 0; h < SwingHeights.Length; h++)
            {
                float height = SwingHeights[h] < 0f ? YAxis.Value : SwingHeights[h];
                var dir = Boom(yaw, height, lookFrom, out float length);
                float reach = Reach(lookFrom, radius, dir, length);
                if (reach > best)
                {
                    best = reach;
                    _swingYaw = yaw;
                    _swingHeight = height;
                    found = true;
                    if (reach >= wanted)
                    {
                        return true;
                    }
                }
            }
        }
        return found;
    }

    private void UpdateShot(float dt)
    {
        if (Shot != null)
        {
            _lastShot = Shot;
        }
        float step = ShotBlend > 0f && dt > 0f ? dt / ShotBlend : 1f;
        ShotWeight = Math.Clamp(ShotWeight + (Shot != null ? step : -step), 0f, 1f);
        if (ShotWeight <= 0f)
        {
            // Blending back out eases from the shot that just ended until the rig has the camera again.
            _lastShot = null;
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

    /// <summary>
    /// How far out along the boom the camera may go: the swept sphere stops at anything that blocks sight,
    /// then a thin obstacle hiding the body (a railing) pulls it in front of that obstacle.
    /// </summary>
    private float Clear(Vector3 from, Vector3 dir, float length, Vector3 body)
    {
        if (length < 1e-3f || gameObject.scene.FindSystem<PhysicsWorld>() == null)
        {
            return length;
        }
        float radius = MathF.Max(CollisionRadius, NearPlaneReach());
        float boom = Reach(from, radius, dir, length);
        // People are not railings: stepping in front of someone would only put the camera in the target's head.
        int thinMask = CollisionMask & ~PeopleMask;
        for (int i = 0; i < 12 && boom > 0.05f; i++)
        {
            var eye = from + dir * boom;
            var toBody = body - eye;
            float span = toBody.Length();
            if (span < 1e-3f || !Physics.Physics.Raycast(eye, toBody, out var front, span, thinMask))
            {
                break;
            }
            if (!Physics.Physics.Raycast(body, -toBody, out var back, span, thinMask) ||
                span - front.distance - back.distance > ThinObstacle)
            {
                // A wall, not a railing: the head is still in sight, so the body is allowed to be hidden.
                break;
            }
            boom = MathF.Max(0f, boom - 0.25f);
        }
        return boom;
    }

    /// <summary>
    /// How far the camera's sphere gets along the boom before it touches what blocks it; someone close enough to the
    /// target to fade it is looked past when the camera, out past them, sits in nobody and sees the target.
    /// </summary>
    private float Reach(Vector3 from, float radius, Vector3 dir, float length)
    {
        if (!Physics.Physics.SphereCast(from, radius, dir, out var hit, length, CollisionMask))
        {
            return length;
        }
        if (hit.distance >= FadeStart || (PeopleMask & (1 << hit.collider.gameObject.layer)) == 0)
        {
            return hit.distance;
        }
        float past = Physics.Physics.SphereCast(from, radius, dir, out var wall, length, CollisionMask & ~PeopleMask) ? wall.distance : length;
        var eye = from + dir * past;
        var toTarget = from - eye;
        bool clear = past > hit.distance && Physics.Physics.OverlapSphere(eye, radius, _touching, PeopleMask) == 0 &&
            !Physics.Physics.Raycast(eye, toTarget, out _, toTarget.Length(), CollisionMask);
        return clear ? past : hit.distance;
    }

    /// <summary>Distance from the eye to the near plane's corners.</summary>
    private float NearPlaneReach()
    {
        var camera = Camera.main;
        if (camera == null)
        {
            return 0f;
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        return camera.nearClipPlane * MathF.Sqrt(1f + tan * tan * (1f + aspect * aspect));
    }

    /// <summary>Dithers the followed character out as the camera closes in on it, instead of showing its inside.</summary>
    private void Fade(float distance)
    {
        float range = MathF.Max(1e-3f, FadeStart - FadeEnd);
        float opacity = Math.Clamp((distance - FadeEnd) / range, 0f, 1f);
        if (opacity == TargetOpacity || Follow == null)
        {
            return;
        }
        if (TargetOpacity >= 1f)
        {
            // Gathered when the fade begins: outfits and held weapons change between fades.
            _faded.Clear();
            Follow.gameObject.GetComponentsInChildren(_faded);
        }
        TargetOpacity = opacity;
        for (int i = 0; i < _faded.Count; i++)
        {
            _faded[i].opacity = opacity;
        }
    }
}
