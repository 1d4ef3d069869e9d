namespace Homeroom.Engine.Audio;

/// <summary>
/// Loudness over a sound's life: a rise over <paramref name="attack"/> seconds, then an exponential fall
/// with time constant <paramref name="decay"/> (infinity holds the level), and a fade to silence over the
/// last <paramref name="release"/> seconds (never shorter than a few milliseconds, so segments never click).
/// </summary>
public readonly record struct Envelope(float attack, float decay, float release = 0f)
{
    /// <summary>Short rise, long hold: for pads and beds that end by their own fade.</summary>
    public static readonly Envelope Sustained = new(0.02f, float.PositiveInfinity);

    /// <summary>A near-instant rise and a fall with time constant decay: plucks, knocks, ticks.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay);

    /// <summary>The level at time t into a sound lasting duration seconds.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration)
        {
            return 0f;
        }
        float level;
        if (attack > 0f && t < attack)
        {
            // A sine-shaped rise is softer than a linear ramp.
            level = MathF.Sin(t / attack * MathF.PI * 0.5f);
        }
        else
        {
            level = float.IsPositiveInfinity(decay) ? 1f : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));
        }
        float tail = MathF.Max(release, 0.006f);
        float left = duration - t;
        // A cosine-shaped release ends without a corner.
        return left < tail ? level * (0.5f - 0.5f * MathF.Cos(left / tail * MathF.PI)) : level;
    }
}
