using System.Numerics;
using Homeroom.Engine;
using Homeroom.Engine.Animation;

namespace Homeroom.Game.Content;

/// <summary>
/// Builds a stylised humanoid into a scene: under a root (feet at its origin, facing +Z) a "Model"
/// object carrying the <see cref="Animator"/>, <see cref="HumanoidRig"/> and <see cref="CharacterAppearance"/>,
/// and one object per rig part, named after it, each drawn as a single mesh. "HandL" and "HandR" are
/// empty points in the palms for held things.
/// </summary>
public static class CharacterFactory
{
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
        Hand(scene, parts[(int)HumanoidPart.LowerArmL], "HandL");
        Hand(scene, parts[(int)HumanoidPart.LowerArmR], "HandR");
        appearance.Apply(look);

        var animator = model.AddComponent<Animator>();
        animator.controller = kind == CharacterKind.Player
            ? _player ??= PlayerAnimatorController.Create()
            : _npc ??= NpcAnimatorController.Create();
        return model;
    }

    private static void Hand(Scene scene, Transform forearm, string name)
    {
        var hand = new GameObject(scene, name, forearm);
        hand.transform.localPosition = new Vector3(0f, -BodyShape.LowerArm - 0.05f, 0.01f);
    }
}
