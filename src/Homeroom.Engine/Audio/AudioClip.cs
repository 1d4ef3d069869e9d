namespace Homeroom.Engine.Audio;

/// <summary>A mono sound: float samples in −1..1 at a sample rate. Clips are synthesised in code.</summary>
public sealed class AudioClip
{
    /// <summary>The rate clips are built at unless told otherwise.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Wraps samples (kept, not copied); non-finite values become silence, the rest is clamped to −1..1.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        this.name = name;
        if (sampleRate <= 0)
        {
            Log.Warning($"AudioClip '{name}': sample rate {sampleRate} is not positive, using {DefaultSampleRate}");
            sampleRate = DefaultSampleRate;
        }
        this.sampleRate = sampleRate;
        bool bad = false;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s))
            {
                samples[i] = 0f;
                bad = true;
            }
            else if (s > 1f || s < -1f)
            {
                samples[i] = Math.Clamp(s, -1f, 1f);
            }
        }
        if (bad)
        {
            Log.Warning($"AudioClip '{name}': non-finite samples replaced with silence");
        }
        this.samples = samples;
    }

    public string name { get; }

    /// <summary>Mono samples in −1..1.</summary>
    public float[] samples { get; }

    public int sampleRate { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => samples.Length / (float)sampleRate;

    /// <summary>Builds a clip by sampling generator(t) for t in seconds from 0 to seconds.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> generator, int sampleRate = DefaultSampleRate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"AudioClip '{name}': length {seconds} is invalid, making an empty clip");
            seconds = 0f;
        }
        if (sampleRate <= 0)
        {
            sampleRate = DefaultSampleRate;
        }
        var data = new float[(int)MathF.Round(seconds * sampleRate)];
        float step = 1f / sampleRate;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = generator(i * step);
        }
        return new AudioClip(name, data, sampleRate);
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s)";
}
