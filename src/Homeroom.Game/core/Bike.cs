/*
 * Drops the bike through its own CharacterMover every frame, then handles mounting, steering and
 * dismounting if Start found a tagged player. PlayBike and ExitBike are the two ends of a ride:
 * they flip isPlay and the static GameManager.isRide together and switch the rider's
 * PlayerController off and on, so that walking and riding do not both drive the player. While
 * isPlay is set, Update overwrites the player's position and heading, and speed carries its
 * build-up from frame to frame.
 */
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Physics;

namespace Homeroom.Game.Core;

/// <summary>
/// A rideable bike: E held within <see cref="Distance"/> of its body gets on (not while carrying), the rider
/// is pinned to the seat facing the look point, the bike's stick steers camera-relative and speeds it up the
/// longer it is held, and Q held gets off at the exit point. It falls under its own gravity, ridden or not.
/// </summary>
public sealed class Bike : Behaviour
{
    public CharacterMover? controller;
    public GameObject? _player;
    public GameObject? _bike;
    public Transform? _cam;
    public Transform? _position;
    public Transform? _positionExit;
    public Transform? _look;
    public Joystick? _joy;
    public float Distance = 1f;
    public float speed = 10f;
    /// <summary>
    /// Copied from speed in Start; the lower clamp, and the value speed returns to when the stick
    /// is let go.
    /// </summary>
    public float inicialSpeed;
    public float maxSpeed = 16f;
    public bool isPlay;
    public float TurnSmoothTime = 0.1f;
    private float TurnSmoothVelocity;
    public float Gravity = 5f;
    private float currentGravity;
    public float constantGravity = -1f;
    public float MaxGravity = -15f;
    private Vector3 GravityDirection;
    private Vector3 GravityMovement;

    public override void Awake() => GravityDirection = new Vector3(0f, -1f, 0f);

    public override void Start()
    {
        _player = gameObject.scene.FindWithTag(Tags.Player);
        controller = GetComponent<CharacterMover>();
        inicialSpeed = speed;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (controller != null && controller.isGrounded)
        {
            currentGravity = constantGravity;
        }
        else if (currentGravity > MaxGravity)
        {
            // Negative is downward: with the defaults the value goes from -1 on the ground to
            // about -15 after 2.8 s in the air ((15 - 1) / 5), then holds.
            currentGravity -= Gravity * dt;
        }
        GravityMovement = GravityDirection * (-currentGravity) * dt;
        controller?.Move(GravityMovement);

        // Clamped before this frame's gain is added, so a move can use up to maxSpeed + dt. Going
        // from 10 to 16 takes about 6 s of steady steering.
        if (speed < inicialSpeed)
        {
            speed = inicialSpeed;
        }
        else if (speed > maxSpeed)
        {
            speed = maxSpeed;
        }

        if (_player == null)
        {
            return;
        }
        // A missing animator counts as not carrying, so it does not block mounting.
        if (_bike != null && !isPlay && Vector3.Distance(_player.transform.position, _bike.transform.position) < Distance
            && !(RiderAnimator()?.GetBool(AnimParams.Carry) ?? false) && VirtualInput.GetKey(KeyCode.E))
        {
            PlayBike();
        }
        if (!isPlay)
        {
            return;
        }
        if (_position != null)
        {
            _player.transform.position = _position.position;
        }
        if (_look != null)
        {
            var at = _look.position;
            // Aiming at the player's own height leaves a turn about the vertical axis, so the
            // rider does not tilt.
            _player.transform.LookAt(new Vector3(at.X, _player.transform.position.Y, at.Z));
        }

        var direction = new Vector3(StickOrKeys.Horizontal(_joy), 0f, StickOrKeys.Vertical(_joy));
        float length = direction.Length();
        direction = length > 0.00001f ? direction / length : Vector3.Zero;
        if (direction.Length() >= 0.1f)
        {
            speed += dt;
            // Atan2(X, Z) measures from forward: stick right gives 90°, and a camera yaw of 90°
            // makes the target 180°. The body eases towards it, while the move below takes the
            // target heading at once.
            float targetAngle = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg + (_cam?.eulerAngles.Y ?? 0f);
            float angle = Mathf.SmoothDampAngle(transform.eulerAngles.Y, targetAngle, ref TurnSmoothVelocity, TurnSmoothTime, dt);
            transform.rotation = Mathf.FromEuler(0f, angle, 0f);
            controller?.Move(Mathf.YawToDirection(targetAngle) * speed * dt);
        }
        else
        {
            speed = inicialSpeed;
        }
        if (VirtualInput.GetKey(KeyCode.Q))
        {
            ExitBike();
        }
    }

    private void PlayBike()
    {
        isPlay = true;
        GameManager.isRide = true;
        var rider = _player?.GetComponent<PlayerController>();
        if (rider != null)
        {
            rider.enabled = false;
        }
        if (RiderAnimator() is { } anim)
        {
            // The walking controller is off by now and cannot clear these, so a rider who mounted
            // mid-run would keep running on the seat.
            anim.SetBool(AnimParams.Move, false);
            anim.SetBool(AnimParams.Run, false);
            anim.SetBool(AnimParams.Crouch, false);
        }
    }

    private void ExitBike()
    {
        // Cleared ahead of the null check, so the ride ends even without a player.
        isPlay = false;
        GameManager.isRide = false;
        if (_player == null)
        {
            return;
        }
        if (_positionExit != null)
        {
            _player.transform.position = _positionExit.position;
        }
        if (_player.GetComponent<PlayerController>() is { } rider)
        {
            rider.enabled = true;
        }
    }

    private Animator? RiderAnimator()
    {
        var rider = _player?.GetComponent<PlayerController>();
        return rider?.PlayerAnimator ?? rider?.Player?.GetComponent<Animator>();
    }
}
