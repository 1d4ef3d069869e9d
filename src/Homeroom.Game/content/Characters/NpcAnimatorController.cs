namespace Homeroom.Game.Content.Characters;

/// <summary>
/// The students' and teachers' controller: float "Move" (the navigation agent's speed: idle at 0,
/// walking near 1, running from 2.5) and bools "Sit", "React", "Dead", "Carry", "Hi", "Compliment".
/// </summary>
public static class NpcAnimatorController
{
    public const float WalkSpeed = 1f;
    public const float RunSpeed = 2.5f;

    public static AnimatorController Create()
    {
        var c = new AnimatorController("Npc");
        c.AddFloat(AnimParams.Move);
        foreach (var name in (ReadOnlySpan<string>)[AnimParams.Sit, AnimParams.React, AnimParams.Dead, AnimParams.Carry,
                     AnimParams.Hi, AnimParams.Compliment])
        {
            c.AddBool(name);
        }

        var body = c.AddLayer(0, "Base");
        // A carried body is still dead, so the carried pose comes first.
        body.AddState("Carried", CharacterClips.CarriedLimp).When(AnimParams.Carry).WithFadeIn(0.15f);
        body.AddState("Dead", CharacterClips.Collapse).When(AnimParams.Dead).WithFadeIn(0.15f);
        body.AddState("React", CharacterClips.Startled).When(AnimParams.React).WithFadeIn(0.15f);
        body.AddState("Sit", CharacterClips.Sit).When(AnimParams.Sit).WithFadeIn(0.3f);
        body.AddState("Hi", CharacterClips.Wave).When(AnimParams.Hi);
        body.AddState("Compliment", CharacterClips.Thanks).When(AnimParams.Compliment);
        body.AddState("Locomotion", new LocomotionClip("Locomotion", AnimParams.Move, CharacterClips.Idle,
            Gait.Walk, WalkSpeed, Gait.Run, RunSpeed, CharacterClips.Footfall)).WithFadeIn(0.25f);
        return c;
    }
}
