using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Audio;

/// <summary>
/// Mixes synthesised layers into one clip: tones with harmonics and glides, band-filtered noise,
/// custom generators, then whole-clip filters. Times are in seconds; building is for load time, not per frame.
/// </summary>
public sealed class ClipBuilder
{
    private float[] _buffer;
    private int _length;
    private uint _noiseState;

    /// <summary>An empty clip of this many seconds; seed makes the noise layers repeatable.</summary>
    public ClipBuilder(float seconds, int sampleRate = AudioClip.DefaultSampleRate, int seed = 1)
    {
        if (sampleRate <= 0)
        {
            Log.Warning($"ClipBuilder: sample rate {sampleRate} is not positive, using {AudioClip.DefaultSampleRate}");
            sampleRate = AudioClip.DefaultSampleRate;
        }
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"ClipBuilder: length {seconds} is invalid, making an empty clip");
            seconds = 0f;
        }
        this.sampleRate = sampleRate;
        _length = (int)MathF.Round(seconds * sampleRate);
        _buffer = new float[_length];
        _noiseState = (uint)seed * 2654435761u | 1u;
    }

    public int sampleRate { get; }

    public float seconds => _length / (float)sampleRate;

    /// <summary>
    /// A tone from frequency gliding (exponentially) to endFrequency, with harmonics partials whose
    /// levels fall by rolloff each; amplitude is the peak before the envelope.
    /// </summary>
    public ClipBuilder Tone(float start, float duration, float frequency, float amplitude, Envelope envelope,
        float endFrequency = 0f, int harmonics = 1, float rolloff = 0.5f)
    {
        if (!Span(start, duration, out int from, out int count) || frequency <= 0f)
        {
            return this;
        }
        duration = count / (float)sampleRate;
        float end = endFrequency > 0f ? endFrequency : frequency;
        harmonics = Math.Clamp(harmonics, 1, 16);
        float weightSum = 0f;
        for (int n = 0; n < harmonics; n++)
        {
            weightSum += MathF.Pow(rolloff, n);
        }
        float nyquist = sampleRate * 0.5f;
        float ratio = end / frequency;
        bool glide = MathF.Abs(ratio - 1f) > 1e-6f;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sampleRate;
            float f = glide ? frequency * MathF.Pow(ratio, t / duration) : frequency;
            phase += 2 * Math.PI * f / sampleRate;
            // Partials by the recurrence sin(nx) = 2cos(x)sin((n-1)x) - sin((n-2)x): one sine and cosine per sample.
            double s1 = Math.Sin(phase), c2 = 2 * Math.Cos(phase);
            double previous = 0, current = s1;
            float s = 0f;
            float w = 1f;
            for (int n = 1; n <= harmonics; n++, w *= rolloff)
            {
                if (f * n >= nyquist)
                {
                    break;
                }
                s += w * (float)current;
                double next = c2 * current - previous;
                previous = current;
                current = next;
            }
            _buffer[from + i] += s / weightSum * amplitude * envelope.At(t, duration);
        }
        return this;
    }

    /// <summary>
    /// Noise kept between lowCut and highCut hertz (highCut sweeping to endHighCut when given),
    /// levelled so amplitude is roughly its peak before the envelope.
    /// </summary>
    public ClipBuilder Noise(float start, float duration, float amplitude, Envelope envelope,
        float lowCut = 20f, float highCut = 8000f, float endHighCut = 0f)
    {
        if (!Span(start, duration, out int from, out int count))
        {
            return this;
        }
        duration = count / (float)sampleRate;
        var layer = new float[count];
        float endCut = endHighCut > 0f ? endHighCut : highCut;
        float hpAlpha = HighPassAlpha(lowCut);
        bool sweep = endCut != highCut;
        float fixedAlpha = LowPassAlpha(highCut);
        float hpPrevIn = 0f, hpPrevOut = 0f, lp1 = 0f, lp2 = 0f;
        double sumSquares = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sampleRate;
            float lpAlpha = sweep ? LowPassAlpha(highCut + (endCut - highCut) * (t / duration)) : fixedAlpha;
            float white = NextNoise();
            float hp = hpAlpha * (hpPrevOut + white - hpPrevIn);
            hpPrevIn = white;
            hpPrevOut = hp;
            lp1 += lpAlpha * (hp - lp1);
            lp2 += lpAlpha * (lp1 - lp2);
            layer[i] = lp2;
            sumSquares += lp2 * (double)lp2;
        }
        float rms = (float)Math.Sqrt(sumSquares / count);
        // Gaussian-like noise peaks near three times its RMS.
        float gain = rms > 1e-6f ? amplitude / (3f * rms) : 0f;
        for (int i = 0; i < count; i++)
        {
            _buffer[from + i] += layer[i] * gain * envelope.At(i / (float)sampleRate, duration);
        }
        return this;
    }

    /// <summary>Mixes generator(t) in, with t in seconds from the layer's start.</summary>
    public ClipBuilder Add(float start, float duration, Func<float, float> generator)
    {
        if (!Span(start, duration, out int from, out int count))
        {
            return this;
        }
        for (int i = 0; i < count; i++)
        {
            float v = generator(i / (float)sampleRate);
            _buffer[from + i] += float.IsFinite(v) ? v : 0f;
        }
        return this;
    }

    /// <summary>Softens the whole clip above cutoff hertz (two one-pole stages).</summary>
    public ClipBuilder LowPass(float cutoff)
    {
        float a = LowPassAlpha(cutoff);
        float s1 = 0f, s2 = 0f;
        for (int i = 0; i < _length; i++)
        {
            s1 += a * (_buffer[i] - s1);
            s2 += a * (s1 - s2);
            _buffer[i] = s2;
        }
        return this;
    }

    /// <summary>A feedback echo: a cheap sense of room. feedback below 1.</summary>
    public ClipBuilder Echo(float delay, float feedback)
    {
        int d = (int)(delay * sampleRate);
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        if (d <= 0)
        {
            return this;
        }
        for (int i = d; i < _length; i++)
        {
            _buffer[i] += _buffer[i - d] * feedback;
        }
        return this;
    }

    /// <summary>Scales the clip so its loudest sample is peak.</summary>
    public ClipBuilder Normalize(float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < _length; i++)
        {
            max = MathF.Max(max, MathF.Abs(_buffer[i]));
        }
        if (max > 1e-6f)
        {
            float g = peak / max;
            for (int i = 0; i < _length; i++)
            {
                _buffer[i] *= g;
            }
        }
        return this;
    }

    /// <summary>Cross-fades the last seconds into the start and drops them, so the clip loops without a seam.</summary>
    public ClipBuilder LoopCrossfade(float fadeSeconds)
    {
        int n = Math.Min((int)(fadeSeconds * sampleRate), _length / 2);
        int tail = _length - n;
        for (int i = 0; i < n; i++)
        {
            // Equal-power fade keeps the level steady through the seam.
            float x = i / (float)n * MathF.PI * 0.5f;
            _buffer[i] = _buffer[i] * MathF.Sin(x) + _buffer[tail + i] * MathF.Cos(x);
        }
        _length = tail;
        return this;
    }

    /// <summary>The clip as built so far; the builder can keep going.</summary>
    public AudioClip Build(string name) => new(name, _buffer.AsSpan(0, _length).ToArray(), sampleRate);

    private bool Span(float start, float duration, out int from, out int count)
    {
        from = (int)MathF.Round(start * sampleRate);
        count = (int)MathF.Round(duration * sampleRate);
        if (!float.IsFinite(start) || !float.IsFinite(duration) || from < 0 || count <= 0 || from >= _length)
        {
            count = 0;
            return false;
        }
        count = Math.Min(count, _length - from);
        return true;
    }

    private float LowPassAlpha(float cutoff)
    {
        cutoff = Math.Clamp(cutoff, 1f, sampleRate * 0.49f);
        float rc = 1f / (2f * MathF.PI * cutoff);
        float dt = 1f / sampleRate;
        return dt / (rc + dt);
    }

    private float HighPassAlpha(float cutoff)
    {
        cutoff = Math.Clamp(cutoff, 1f, sampleRate * 0.49f);
        float rc = 1f / (2f * MathF.PI * cutoff);
        return rc / (rc + 1f / sampleRate);
    }

    private float NextNoise() => XorShift.Next(ref _noiseState) / (float)uint.MaxValue * 2f - 1f;
}
