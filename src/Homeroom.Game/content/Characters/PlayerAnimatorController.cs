/*
 * Builds the player's animator controller: Create declares the bools, then fills three layers with
 * states conditioned on them. Order within a layer is priority, as an earlier state whose
 * conditions hold wins over later ones. Each layer therefore ends in an unconditional state as its
 * fallback.
 */
namespace Homeroom.Game.Content.Characters;

/// <summary>
/// The player character's controller: bools "Move", "Run", "Crouch", "Carry", "Kill", "Hi",
/// "Compliment", "Sit"; layer 1 holds a carried body in the arms; layer 4 is the armed pose.
/// </summary>
public static class PlayerAnimatorController
{
    public const int CarryLayer = 1;
    public const int ArmedLayer = 4;

    public const float WalkSpeed = 1f;
    public const float RunSpeed = 6f;

    public static AnimatorController Create()
    {
        var c = new AnimatorController("Player");
        // Move is a bool here but a float in NpcAnimatorController, so callers must set the
        // matching type.
        foreach (var name in (ReadOnlySpan<string>)[AnimParams.Move, AnimParams.Run, AnimParams.Crouch, AnimParams.Carry,
                     AnimParams.Kill, AnimParams.Hi, AnimParams.Compliment, AnimParams.Sit])
        {
            c.AddBool(name);
        }

        var body = c.AddLayer(0, "Base");
        body.AddState("Sit", CharacterClips.Sit).When(AnimParams.Sit).WithFadeIn(0.3f);
        body.AddState("Kill", CharacterClips.Stab).When(AnimParams.Kill).WithFadeIn(0.15f);
        // Greeting yields to movement: with Hi and Move both set, this fails and a gait below is
        // chosen.
        body.AddState("Hi", CharacterClips.Wave).When(AnimParams.Hi).WhenNot(AnimParams.Move);
        body.AddState("Compliment", CharacterClips.Compliment).When(AnimParams.Compliment).WhenNot(AnimParams.Move);
        // Must precede Crouch and Run: Crouch, Move and Run together give CrouchWalk.
        body.AddState("CrouchWalk", new GaitClip("CrouchWalk", Gait.CrouchWalk, WalkSpeed, CharacterClips.Footfall))
            .When(AnimParams.Crouch).When(AnimParams.Move);
        body.AddState("Crouch", CharacterClips.CrouchIdle).When(AnimParams.Crouch).WithFadeIn(0.25f);
        // Run without Move matches nothing here and falls through to Idle.
        body.AddState("Run", new GaitClip("Run", CharacterClips.Sprint, RunSpeed, CharacterClips.Footfall))
            .When(AnimParams.Move).When(AnimParams.Run).WithFadeIn(0.15f);
        body.AddState("Walk", new GaitClip("Walk", Gait.Walk, WalkSpeed, CharacterClips.Footfall)).When(AnimParams.Move);
        body.AddState("Idle", CharacterClips.Idle).WithFadeIn(0.25f);

        var carry = c.AddLayer(CarryLayer, "Carry", HumanoidMask.Spine | HumanoidMask.Head | HumanoidMask.Arms);
        carry.AddState("Carry", CharacterClips.CarryArms).When(AnimParams.Carry).WithFadeIn(0.25f);
        carry.AddState("Free", null);

        // Starts at weight 0, so the armed pose has no influence until the weight is raised.
        var armed = c.AddLayer(ArmedLayer, "Armed", HumanoidMask.ArmR, weight: 0f);
        armed.AddState("Stab", CharacterClips.Stab).When(AnimParams.Kill).WithFadeIn(0.15f);
        armed.AddState("Hold", CharacterClips.ArmedHold);
        return c;
    }
}
