using System.Numerics;

namespace Homeroom.Game.Content.Characters;

/// <summary>
/// Builds a stylised humanoid into a scene: under a root (feet at its origin, facing +Z) a "Model"
/// object carrying the <see cref="Animator"/>, <see cref="HumanoidRig"/> and <see cref="CharacterAppearance"/>,
/// and one object per rig part, named after it, each drawn as a single mesh. "HandL" and "HandR" are
/// empty points in the palms for held things; "Features" on the head draws the blinking eyes and talking mouth.
/// </summary>
public static class CharacterFactory
{
    /// <summary>Teachers stand this much taller than students (1.85 against 1.68)...</summary>
    public const float AdultScale = 1.1f;

    /// <summary>...with a head smaller for their height, the adult's proportions.</summary>
    public const float AdultHeadScale = 0.88f;

    private static AnimatorController? _player;
    private static AnimatorController? _npc;

    /// <summary>Builds the model under parent (a new root object when null) and returns the model.</summary>
    public static GameObject Create(Scene scene, CharacterLook look, CharacterKind kind, Transform? parent = null)
    {
        parent ??= new GameObject(scene, kind.ToString()).transform;
        var model = new GameObject(scene, "Model", parent);
        var rig = model.AddComponent<HumanoidRig>();
        var appearance = model.AddComponent<CharacterAppearance>();
        var material = new Material { Gloss = 0.15f, Toon = true };
        var parts = new Transform[HumanoidRig.PartCount];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = (HumanoidPart)i;
            var under = HumanoidRig.ParentOf(part) is { } p ? parts[(int)p] : model.transform;
            var go = new GameObject(scene, part.ToString(), under);
            go.transform.localPosition = BodyShape.Joint(part);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.material = material;
            appearance.SetRenderer(part, renderer);
            rig.SetPart(part, go.transform);
            parts[i] = go.transform;
        }
        if (kind == CharacterKind.Teacher)
        {
            model.transform.localScale = new Vector3(AdultScale);
            parts[(int)HumanoidPart.Head].localScale = new Vector3(AdultHeadScale);
        }
        Hand(scene, parts[(int)HumanoidPart.LowerArmL], "HandL");
        Hand(scene, parts[(int)HumanoidPart.LowerArmR], "HandR");
        appearance.Apply(look);

        var animator = model.AddComponent<Animator>();
        animator.controller = kind == CharacterKind.Player
            ? _player ??= PlayerAnimatorController.Create()
            : _npc ??= NpcAnimatorController.Create();
        Features(scene, parts[(int)HumanoidPart.Head], material, animator, look);
        return model;
    }

    /// <summary>The eyes and mouth, on the head so they turn and crouch with it; too small to cast a shadow.</summary>
    private static void Features(Scene scene, Transform head, Material material, Animator animator, CharacterLook look)
    {
        var go = new GameObject(scene, "Features", head);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = material;
        renderer.castShadows = false;
        var face = go.AddComponent<FaceAnimator>();
        face.features = renderer;
        face.animator = animator;
        face.iris = FaceFeatures.IrisFor(look.Hair);
        renderer.swapMeshes = FaceFeatures.WarmUp(face.iris);
        renderer.mesh = FaceFeatures.For(face.iris, eyesOpen: true, mouth: 0, far: false);
    }

    private static void Hand(Scene scene, Transform forearm, string name)
    {
        var hand = new GameObject(scene, name, forearm);
        hand.transform.localPosition = new Vector3(0f, -BodyShape.LowerArm - 0.05f, 0.01f);
    }
}
