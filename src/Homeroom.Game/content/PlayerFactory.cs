/*
 * Builds the player's object tree in one pass, handing each new piece to the components that refer
 * to it. Create starts with the root and its mover, adds the model, and then the controller,
 * probe, anchor points and sounds that depend on them. Footsteps and CreateCameraRig finish the
 * step sounds and the orbit camera. The camera rig is a separate object without a parent, tied to
 * the player only by references, while the anchors are children that move with the body.
 */
using System.Numerics;
using Homeroom.Engine.Audio;
using Homeroom.Engine.Cameras;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Physics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Sounds;
using Homeroom.Game.Core;
using Homeroom.Game.Customization;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Content;

/// <summary>The player character template: the walking body, its model, anchor points and its orbit camera rig.</summary>
public static class PlayerFactory
{
    /// <summary>
    /// Positive, while the two values below are negative; Create copies all three to the controller
    /// with their signs unchanged.
    /// </summary>
    public const float Gravity = 20f;
    public const float ConstantGravity = -2f;
    public const float MaxGravity = -30f;

    /// <summary>Builds the player at a position facing a yaw in degrees; returns the root tagged "Player".</summary>
    public static GameObject Create(Scene scene, Vector3 position, float yaw, CharacterLook? look = null)
    {
        var root = new GameObject(scene, "Player") { tag = Tags.Player, layer = Layers.Player };
        root.transform.SetPositionAndRotation(position, Mathf.FromEuler(0f, yaw, 0f));

        var mover = root.AddComponent<CharacterMover>();
        mover.radius = 0.3f;
        mover.height = 1.7f;
        // Half of height, so the mover's bottom sits at the root's origin (0.85 − 1.7 / 2 = 0);
        // change the two together.
        mover.center = new Vector3(0f, 0.85f, 0f);
        mover.stepOffset = 0.35f;
        mover.slopeLimit = 45f;
        // The inverted mask keeps every layer except the player's own and the rag dolls', so limbs
        // do not block walking, while the students' capsules stay in it.
        mover.collisionMask = ~((1 << Layers.Player) | (1 << Layers.Ragdoll));

        root.AddComponent<NetworkView>();
        var weapons = root.AddComponent<WeaponManager>();

        var model = CharacterFactory.Create(scene, look ?? CharacterLook.Player, CharacterKind.Player, root.transform);
        var custom = root.AddComponent<CharacterCustom>();
        // Needs both the model and the CharacterCustom component, whose three collections it is
        // handed, so it comes after them.
        OutfitItems.Build(scene, model, custom._rendersClothes, custom._rendersHairs, custom._rendersMasks);

        var controller = root.AddComponent<PlayerController>();
        controller.Player = model;
        controller.controller = mover;
        controller.Gravity = Gravity;
        controller.constantGravity = ConstantGravity;
        controller.MaxGravity = MaxGravity;

        // The probe looks ahead from the chest, so it finds a student's walking capsule at any height the floor puts it.
        var probe = root.AddComponent<PlayerRaycast>();
        probe._rayOrigin = Point(scene, root, "Ray Origin", "Untagged", new Vector3(0f, 1.2f, 0.1f));
        // A mask, not a layer number: the shift sets the single bit of the layer that
        // StudentFactory gives to the roots of students and teachers alike.
        probe._studentLayer = 1 << Layers.Students;
        weapons._handDrop = Point(scene, root, "Hand Drop", "Untagged", new Vector3(0.1f, 0.03f, 0.45f)).gameObject;

        // Carry Point and Carry Look share the height 1.15 and differ only in Z, so the line
        // between them runs level and straight ahead. Their transforms are not kept here, which
        // leaves the tags to identify them.
        Point(scene, root, "Carry Point", Tags.Carry, new Vector3(0f, 1.15f, 0.55f));
        Point(scene, root, "Carry Look", Tags.CarryLook, new Vector3(0f, 1.15f, 1.6f));
        Point(scene, root, "Look Forward", Tags.LookForward, new Vector3(0f, 1.35f, 1.7f));
        // Kept in a variable because both the camera rig and ConfigPlayerMulti take it. Its height
        // of 1.45 equals the offset HeadAim adds to its target.
        var camLook = Point(scene, root, "Cam Look", Tags.CamLook, new Vector3(0f, 1.45f, 0f));

        var killSound = new GameObject(scene, "Kill Sound", root.transform);
        killSound.AddComponent<AudioSource>().clip = GameSounds.Kill;
        killSound.AddComponent<KillSound>()._anim = model.GetComponent<Animator>();

        Footsteps(scene, root, model.GetComponent<Animator>());

        // Runs after the root has been turned and Cam Look exists, since the rig reads the
        // player's yaw and looks at that point.
        var rig = CreateCameraRig(scene, root, camLook);
        var config = root.AddComponent<ConfigPlayerMulti>();
        config._freelook = rig;
        config._camLook = camLook;
        return root;
    }

    /// <summary>The six step sounds on a source at the feet, played at the walk and run gaits' footfalls.</summary>
    private static void Footsteps(Scene scene, GameObject root, Animator? anim)
    {
        var feet = new GameObject(scene, "Footsteps", root.transform);
        var source = feet.AddComponent<AudioSource>();
        source.volume = 0.55f;
        var steps = root.AddComponent<WalkNew>();
        // The field numbers skip 2, so they do not follow the variant index: variant 0 goes to
        // WalkS1, and variants 1 to 5 go to WalkS3 to WalkS7.
        steps.WalkS1 = GameSounds.Footstep(0);
        steps.WalkS3 = GameSounds.Footstep(1);
        steps.WalkS4 = GameSounds.Footstep(2);
        steps.WalkS5 = GameSounds.Footstep(3);
        steps.WalkS6 = GameSounds.Footstep(4);
        steps.WalkS7 = GameSounds.Footstep(5);
        steps.WalkSound = source;
        steps._events = anim;
    }

    /// <summary>
    /// Builds the orbit camera on an object of its own, following the player's root but looking at
    /// the higher camLook point.
    /// </summary>
    private static OrbitCamera CreateCameraRig(Scene scene, GameObject player, Transform camLook)
    {
        var go = new GameObject(scene, "FreeLook") { tag = Tags.FreeLook };
        go.AddComponent<NetworkView>();
        var orbit = go.AddComponent<OrbitCamera>();
        orbit.Follow = player.transform;
        orbit.LookAt = camLook;
        orbit.FieldOfView = SavedKeys.FOVDefault;
        orbit.Top = new OrbitRing(4.2f, 1.6f);
        orbit.Middle = new OrbitRing(2.1f, 4.4f);
        orbit.Bottom = new OrbitRing(0.5f, 2.6f);
        // Starts the orbit at the yaw the player was placed with, so the first view agrees with
        // the way the body faces.
        orbit.XAxis.Value = player.transform.eulerAngles.Y;
        orbit.XAxis.MaxSpeed = 150f;
        orbit.YAxis.MaxSpeed = 1.2f;
        orbit.YAxis.Value = 0.45f;
        // The default is stored as a number: 1 inverts the axis, any other value leaves it as it
        // is.
        orbit.YAxis.Invert = SavedKeys.InvertYDefault == 1;
        orbit.LookJoystickTag = Tags.JoystickCam;
        orbit.CollisionMask = Layers.CameraBlockers;
        orbit.PeopleMask = 1 << Layers.Students;

        var cine = go.AddComponent<Cine>();
        cine.cam = orbit;
        go.AddComponent<CamMulti>()._player = player;
        var twoShot = go.AddComponent<TwoShot>();
        twoShot._rig = orbit;
        twoShot._player = player.transform;
        return orbit;
    }

    /// <summary>
    /// The offset is in the root's local space, so an anchor with a positive Z stays in front of
    /// the player whichever way it turns.
    /// </summary>
    private static Transform Point(Scene scene, GameObject root, string name, string tag, Vector3 local)
    {
        var go = new GameObject(scene, name, root.transform) { tag = tag };
        go.transform.localPosition = local;
        return go.transform;
    }
}
