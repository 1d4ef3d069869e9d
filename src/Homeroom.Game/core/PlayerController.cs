/*
 * Drives the player character from the stick or keys. Each frame Update turns and moves it, works
 * out gravity, updates the animation state and finally applies the fall, so horizontal and
 * vertical motion are two separate Move calls. AnimatorController also picks the speed through
 * SetRun, which means MoveVoid uses the speed chosen on the previous frame. The static GameManager
 * flags limit crouching, and in multiplayer a character that is not owned by this client is left
 * alone.
 */
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Physics;
using Homeroom.Game.Online;

namespace Homeroom.Game.Core;

/// <summary>
/// Camera-relative walking and running with the character's own gravity, and the walk, run and
/// crouch animation parameters. Other components take the character out of play by switching it off.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const float WalkSpeed = 1f;
    public const float RunSpeed = 6f;

    public GameObject? Player;
    public Transform? cam;
    public CharacterMover? controller;
    /// <summary>
    /// Holds its initial value until AnimatorController first calls SetRun, which then switches it
    /// between WalkSpeed and RunSpeed.
    /// </summary>
    public float speed = 6f;
    public float TurnSmoothTime = 0.1f;
    private float TurnSmoothVelocity;
    public Animator? PlayerAnimator;
    public Joystick? LeftJoystick;
    public bool isWalking;
    public NetworkView? view;
    public float horizontal;
    public float vertical;
    /// <summary>
    /// Gravity, constantGravity and MaxGravity have no defaults here; left at 0 they give no fall
    /// at all. MaxGravity must be negative, since it is the lower limit of a downward speed.
    /// </summary>
    public float Gravity;
    private float currentGravity;
    public float constantGravity;
    public float MaxGravity;
    private Vector3 GravityDirection;
    private Vector3 GravityMovement;
    public bool isRunning;
    public bool isCrouch;

    /// <summary>Current vertical speed (negative is down).</summary>
    public float CurrentGravity => currentGravity;

    public override void Awake() => GravityDirection = new Vector3(0f, -1f, 0f);

    public override void Start()
    {
        PlayerAnimator = Player?.GetComponent<Animator>();
        if (Application.isMobilePlatform)
        {
            Time.targetFrameRate = 60;
        }
        view = GetComponent<NetworkView>();
        cam = Camera.main?.transform;
        LeftJoystick = gameObject.scene.FindWithTag(Tags.JoystickMove)?.GetComponent<Joystick>();
        if (PlayerAnimator == null)
        {
            Log.Warning($"{this}: '{nameof(Player)}' has no animator; the character will not animate");
        }
    }

    public override void Update()
    {
        // A missing view counts as not owned, so such a character gets neither input nor gravity
        // in multiplayer.
        if (isMultiplayer.isMultiplayerGame && (view == null || !view.IsMine))
        {
            return;
        }
        MoveVoid();
        calculateGravity();
        AnimatorController();
        controller?.Move(GravityMovement);
    }

    public void MoveVoid()
    {
        if (Application.isMobilePlatform)
        {
            horizontal = LeftJoystick?.Horizontal ?? 0f;
            vertical = LeftJoystick?.Vertical ?? 0f;
        }
        else
        {
            horizontal = Input.GetAxisRaw("Horizontal");
            vertical = Input.GetAxisRaw("Vertical");
        }

        var direction = new Vector3(horizontal, 0f, vertical);
        float length = direction.Length();
        // Normalising drops the stick's strength: (0.3, 0) and (1, 0) both become length 1. Pace
        // therefore comes from speed, and the cutoff avoids dividing by zero.
        direction = length > 0.00001f ? direction / length : Vector3.Zero;
        if (direction.Length() < 0.1f)
        {
            return;
        }

        float camYaw = cam?.eulerAngles.Y ?? 0f;
        // Angles run from forward: stick right is 90°, stick back 180°, then the camera's yaw is
        // added. Without a camera the yaw is 0 and movement follows the world axes.
        float targetAngle = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg + camYaw;
        float angle = Mathf.SmoothDampAngle(transform.eulerAngles.Y, targetAngle, ref TurnSmoothVelocity, TurnSmoothTime,
            Time.deltaTime);
        transform.rotation = Mathf.FromEuler(0f, angle, 0f);

        // Uses targetAngle rather than the smoothed angle, so the character moves in the new
        // direction at once while its body is still turning.
        var moveDirection = Mathf.YawToDirection(targetAngle);
        controller?.Move(moveDirection * speed * Time.deltaTime);
    }

    /// <summary>A controller's left stick runs as the phone's movement stick does: past 0.8 forward or right, or −0.7 back or left.</summary>
    private static bool StickPastRun()
    {
        var stick = Gamepad.leftStick;
        // The limits differ by side: 0.75 to the right does not run, but -0.75 to the left does.
        return stick.X > 0.8f || stick.Y > 0.8f || stick.X < -0.7f || stick.Y < -0.7f;
    }

    public void calculateGravity()
    {
        if (controller != null && controller.isGrounded)
        {
            // Resets the fall on landing, so speed gained in one drop does not carry into the
            // next.
            currentGravity = constantGravity;
        }
        else if (currentGravity > MaxGravity)
        {
            currentGravity -= Gravity * Time.deltaTime;
        }
        // The two minus signs cancel: a currentGravity of -3 gives a step of (0, -3 * deltaTime,
        // 0), downwards.
        GravityMovement = GravityDirection * -currentGravity * Time.deltaTime;
    }

    public void AnimatorController()
    {
        var anim = PlayerAnimator;
        // Read before the changes below, so it reflects the Run parameter as the previous frame
        // left it.
        isRunning = anim != null && anim.GetBool(AnimParams.Run);
        if (Application.isMobilePlatform)
        {
            float h = LeftJoystick?.Horizontal ?? 0f;
            float v = LeftJoystick?.Vertical ?? 0f;
            if (h > 0.01f) StartWalking();
            if (v > 0.01f) StartWalking();
            if (h < -0.01f) StartWalking();
            if (v < -0.01f) StartWalking();
            // Needs both axes at exactly 0. A tiny push within ±0.01 neither starts nor stops
            // walking, so the earlier state stays.
            if (v == 0f && h == 0f)
            {
                StopWalking();
            }
            // Running latches: easing the stick from 0.9 to 0.5 keeps RunSpeed until it returns to
            // 0 or the character crouches.
            if (isWalking)
            {
                if (h > 0.8f && !isCrouch) SetRun(true);
                if (v > 0.8f && !isCrouch) SetRun(true);
                if (h < -0.7f && !isCrouch) SetRun(true);
                if (v < -0.7f && !isCrouch) SetRun(true);
            }
            if (!isWalking || isCrouch)
            {
                SetRun(false);
            }
        }
        else
        {
            float h = Input.GetAxisRaw("Horizontal");
            float v = Input.GetAxisRaw("Vertical");
            if (h != 0f || v != 0f)
            {
                StartWalking();
            }
            else
            {
                StopWalking();
            }
            if (isWalking && !isCrouch)
            {
                if (Input.GetKey(KeyCode.LeftShift) || StickPastRun())
                {
                    SetRun(true);
                }
                else if (Input.GetKeyUp(KeyCode.LeftShift))
                {
                    SetRun(false);
                }
            }
            if (!isWalking || isCrouch)
            {
                SetRun(false);
            }
        }

        // Comes after the run checks, so crouching mid-run drops to WalkSpeed on the next frame.
        if (VirtualInput.GetKeyDown(KeyCode.C) && !GameManager.isCarry && !GameManager.isKill && !GameManager.isTalk)
        {
            isCrouch = !isCrouch;
            anim?.SetBool(AnimParams.Crouch, isCrouch);
        }
        // Repeated every frame while carrying, which makes a character that was crouched when it
        // picked something up stand.
        if (GameManager.isCarry)
        {
            anim?.SetBool(AnimParams.Crouch, false);
            isCrouch = false;
        }
    }

    private void StartWalking()
    {
        PlayerAnimator?.SetBool(AnimParams.Move, true);
        isWalking = true;
    }

    private void StopWalking()
    {
        PlayerAnimator?.SetBool(AnimParams.Move, false);
        isWalking = false;
        // Also resets the speed, so the next walk starts at WalkSpeed even if the last one ended
        // in a run.
        SetRun(false);
    }

    private void SetRun(bool run)
    {
        // Parameter and speed change together so that the animation matches the pace; the speed is
        // still set without an animator.
        PlayerAnimator?.SetBool(AnimParams.Run, run);
        speed = run ? RunSpeed : WalkSpeed;
    }
}
