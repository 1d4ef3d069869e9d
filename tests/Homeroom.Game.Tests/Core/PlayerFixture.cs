/*
 * Sets up a headless scene for tests which drive the real player template. The constructor clears
 * the game's statics, loads the core objects, a floor, the player and the touch controls, then
 * looks up the components which tests need and runs 30 frames. Tests push input and frames through
 * the host and read the results back from the player's position and animator flags. Disposing
 * tears the scene down and clears the statics for the next test.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Tests.Core;

/// <summary>A flat floor, the main camera, the shared-state components and the player template.</summary>
public sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(bool mobile = false)
    {
        // Only the game's statics, here and at the end: the day fixture keeps a store it prepared across a reload.
        GameState.ResetStatics();
        Host = new HeadlessHost();
        // Set before the load, so code which reads the flag while the scene is built sees the
        // value asked for.
        Application.isMobilePlatform = mobile;
        Host.Load(scene =>
        {
            SceneSetup.GameCore(scene, out var manager);
            new LevelBuilder(scene, "Floor")
                .Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), Color.Gray, Surface.Plain)
                .Build();
            Player = PlayerFactory.Create(scene, Vector3.Zero, yaw: 0f);
            // The core is built before the player exists, so the manager gets its weapon link
            // here.
            manager._weaponManager = Player.GetComponent<WeaponManager>();
            MobileControls.Create(scene);
        });
        Controller = Player.GetComponent<PlayerController>()!;
        Animator = Controller.Player!.GetComponent<Animator>()!;
        // Null when no object carries the tag, so tests must allow for a missing stick.
        Stick = Host.Scene.FindWithTag(Tags.JoystickMove)?.GetComponent<Joystick>();
        Camera = Homeroom.Engine.Rendering.Camera.main!;
        Host.Step(30);
    }

    public HeadlessHost Host { get; }

    public GameObject Player { get; private set; } = null!;

    public PlayerController Controller { get; }

    public Animator Animator { get; }

    public Joystick? Stick { get; }

    public Camera Camera { get; }

    public Vector3 Position => Player.transform.position;

    public bool Move => Animator.GetBool(AnimParams.Move);

    public bool Run => Animator.GetBool(AnimParams.Run);

    public bool Crouch => Animator.GetBool(AnimParams.Crouch);

    /// <summary>Horizontal distance covered over some frames.</summary>
    public float Travel(int frames)
    {
        var start = Position;
        Host.Step(frames);
        var d = Position - start;
        // Straight-line distance between the two end points, not path length: 3 forward and 3 back
        // gives 0. Height is dropped, so a fall adds nothing.
        return new Vector2(d.X, d.Z).Length();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameState.ResetStatics();
    }
}
