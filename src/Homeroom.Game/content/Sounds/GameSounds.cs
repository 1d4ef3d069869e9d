using Homeroom.Engine.Audio;

namespace Homeroom.Game.Content.Sounds;

/// <summary>
/// The game's sounds, synthesised on first use and shared after that. The kill sound outlasts one second,
/// so a source that plays it is still playing when the kill pose ends.
/// </summary>
public static class GameSounds
{
    /// <summary>Distinct footstep sounds; <see cref="Footstep"/> wraps any index onto them.</summary>
    public const int FootstepVariants = 6;

    private static AudioClip? _kill, _pickUp, _click, _chime, _ambience;
    private static readonly AudioClip?[] Steps = new AudioClip?[FootstepVariants];

    /// <summary>A slash and stab, a body thud, then a low swell that dies away (about 1.4 s).</summary>
    public static AudioClip Kill => _kill ??= BuildKill();

    /// <summary>A bright two-note lift with a shimmer, for taking a weapon.</summary>
    public static AudioClip PickUp => _pickUp ??= BuildPickUp();

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip Click => _click ??= BuildClick();

    /// <summary>A rising three-note bell for a finished mission.</summary>
    public static AudioClip Chime => _chime ??= BuildChime();

    /// <summary>A quiet looping bed (about 9 s): a warm pad over distant yard air and the odd bird; play it with loop on.</summary>
    public static AudioClip Ambience => _ambience ??= BuildAmbience();

    /// <summary>A shoe step (about 0.14 s); index picks one of the six variants, wrapping.</summary>
    public static AudioClip Footstep(int index)
    {
        int i = ((index % FootstepVariants) + FootstepVariants) % FootstepVariants;
        return Steps[i] ??= BuildFootstep(i);
    }

    private static AudioClip BuildKill()
    {
        var b = new ClipBuilder(1.45f, seed: 7);
        // Slash: a bright noise sweep falling in pitch, with a thin metallic ring on top.
        b.Noise(0f, 0.2f, 0.55f, new Envelope(0.004f, 0.05f), lowCut: 1200f, highCut: 9000f, endHighCut: 2200f);
        b.Tone(0f, 0.3f, 2450f, 0.09f, Envelope.Pluck(0.07f), harmonics: 2, rolloff: 0.3f);
        b.Tone(0.005f, 0.3f, 3710f, 0.06f, Envelope.Pluck(0.05f));
        // Stab: a wet, dull impact just after.
        b.Noise(0.09f, 0.12f, 0.45f, Envelope.Pluck(0.03f), lowCut: 200f, highCut: 1800f);
        // Thud: a falling sine knock with some body.
        b.Tone(0.12f, 0.4f, 120f, 0.85f, new Envelope(0.003f, 0.1f), endFrequency: 45f, harmonics: 3, rolloff: 0.35f);
        b.Noise(0.12f, 0.2f, 0.35f, Envelope.Pluck(0.05f), lowCut: 30f, highCut: 350f);
        // Swell: a low fifth rising and fading, with a soft rumble under it.
        b.Tone(0.25f, 1.2f, 55f, 0.3f, new Envelope(0.45f, 0.5f, 0.3f), harmonics: 4, rolloff: 0.45f);
        b.Tone(0.25f, 1.2f, 82.4f, 0.2f, new Envelope(0.5f, 0.45f, 0.3f), harmonics: 3, rolloff: 0.4f);
        b.Tone(0.3f, 1.15f, 164.8f, 0.06f, new Envelope(0.55f, 0.35f, 0.3f));
        b.Noise(0.2f, 1.25f, 0.12f, new Envelope(0.4f, 0.45f, 0.3f), lowCut: 40f, highCut: 420f);
        b.Echo(0.085f, 0.22f);
        b.LowPass(9000f);
        return b.Normalize(0.85f).Build("kill");
    }

    private static AudioClip BuildPickUp()
    {
        var b = new ClipBuilder(0.55f, seed: 3);
        b.Tone(0f, 0.4f, 880f, 0.45f, Envelope.Pluck(0.1f), harmonics: 3, rolloff: 0.3f);
        b.Tone(0.075f, 0.45f, 1318.5f, 0.5f, Envelope.Pluck(0.14f), harmonics: 3, rolloff: 0.3f);
        b.Tone(0.075f, 0.45f, 2637f, 0.08f, Envelope.Pluck(0.06f));
        b.Noise(0.02f, 0.3f, 0.1f, new Envelope(0.03f, 0.08f), lowCut: 5000f, highCut: 11000f);
        b.Echo(0.06f, 0.25f);
        return b.Normalize(0.6f).Build("pick up");
    }

    private static AudioClip BuildClick()
    {
        var b = new ClipBuilder(0.06f, seed: 5);
        b.Tone(0f, 0.06f, 1750f, 0.4f, Envelope.Pluck(0.01f), harmonics: 2, rolloff: 0.25f);
        b.Tone(0f, 0.06f, 880f, 0.3f, Envelope.Pluck(0.015f));
        b.Noise(0f, 0.01f, 0.2f, Envelope.Pluck(0.003f), lowCut: 2000f, highCut: 8000f);
        return b.Normalize(0.45f).Build("click");
    }

    private static AudioClip BuildChime()
    {
        var b = new ClipBuilder(1.3f, seed: 11);
        float[] notes = [1046.5f, 1318.5f, 1568f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.11f;
            float length = 1.3f - start;
            b.Tone(start, length, notes[i], 0.4f, Envelope.Pluck(0.38f), harmonics: 2, rolloff: 0.2f);
            // A bell's strike tone sits at an inharmonic ratio and dies first.
            b.Tone(start, length, notes[i] * 2.76f, 0.08f, Envelope.Pluck(0.09f));
            b.Tone(start, length, notes[i] * 0.5f, 0.1f, Envelope.Pluck(0.5f));
        }
        b.Echo(0.13f, 0.28f);
        return b.Normalize(0.6f).Build("chime");
    }

    private static AudioClip BuildFootstep(int variant)
    {
        var b = new ClipBuilder(0.14f, seed: 101 + variant * 17);
        // Each variant shifts the pitch and the heel-to-toe gap, and alternates a harder and a softer sole.
        float shift = 1f + (variant - 2.5f) * 0.07f;
        bool hard = variant % 2 == 0;
        // Heel: a muffled thump of filtered noise and a short low knock.
        b.Noise(0f, 0.09f, hard ? 0.75f : 0.6f, new Envelope(0.002f, 0.018f + variant * 0.003f), lowCut: 60f,
            highCut: (hard ? 900f : 600f) * shift);
        b.Tone(0f, 0.08f, 95f * shift, hard ? 0.35f : 0.25f, Envelope.Pluck(0.02f + variant * 0.002f), endFrequency: 58f * shift);
        // Toe: a light scuff a moment later.
        float toe = 0.028f + variant * 0.007f;
        b.Noise(toe, 0.1f, hard ? 0.18f : 0.26f, new Envelope(0.006f, 0.022f + (5 - variant) * 0.003f), lowCut: 800f + variant * 60f,
            highCut: 3400f * shift);
        b.LowPass(hard ? 5600f : 4200f);
        return b.Normalize(0.5f).Build("footstep " + (variant + 1));
    }

    private static AudioClip BuildAmbience()
    {
        // Low pitches only, so a lower rate is enough and the bed builds quickly.
        const int Rate = 22050;
        const float Crossfade = 0.6f;
        const float Length = 9f + Crossfade;
        const float Half = 4.5f;
        var b = new ClipBuilder(Length, Rate, seed: 21);
        float[] first = [130.8f, 164.8f, 196f, 246.9f];   // C E G B
        float[] second = [110f, 130.8f, 164.8f, 196f];    // A C E G
        foreach (float f in first)
        {
            Pad(b, 0f, Half + 1f, f, new Envelope(0f, float.PositiveInfinity, 1.2f));
        }
        foreach (float f in second)
        {
            // Held to the very end: the loop's crossfade turns it back into the first chord.
            Pad(b, Half - 0.2f, Length - Half + 0.2f, f, new Envelope(1.2f, float.PositiveInfinity));
        }
        b.Noise(0f, Length, 0.06f, Envelope.Sustained, lowCut: 150f, highCut: 1100f);
        float[] chirps = [1.3f, 1.45f, 5.8f, 5.92f, 6.05f, 8.1f];
        for (int i = 0; i < chirps.Length; i++)
        {
            float pitch = 2900f + (i % 3) * 350f;
            b.Tone(chirps[i], 0.09f, pitch, 0.035f, new Envelope(0.01f, 0.03f), endFrequency: pitch * 1.25f, harmonics: 2);
        }
        b.LowPass(4500f);
        b.LoopCrossfade(Crossfade);
        return b.Normalize(0.3f).Build("ambience");
    }

    private static void Pad(ClipBuilder b, float start, float length, float frequency, Envelope envelope)
    {
        // Two voices a few cents apart beat slowly, which warms a plain tone.
        b.Tone(start, length, frequency, 0.12f, envelope, harmonics: 4, rolloff: 0.35f);
        b.Tone(start, length, frequency * 1.004f, 0.1f, envelope, harmonics: 3, rolloff: 0.3f);
    }
}
