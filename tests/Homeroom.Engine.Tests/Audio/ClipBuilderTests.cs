/*
 * Checks generated sound by measuring the samples themselves: pitch by counting zero crossings,
 * loudness by the peak, and loop quality by the size of the jump at the seam. The clips are built
 * at 8000 samples per second, so sample indexes convert directly to times.
 */
using Homeroom.Engine.Audio;

namespace Homeroom.Engine.Tests.Audio;

public sealed class ClipBuilderTests
{
    /// <summary>
    /// Counts sign changes between neighbours in the range from (inclusive) to to (exclusive). Zero
    /// counts as positive, so a sample of exactly 0 does not add a second crossing.
    /// </summary>
    private static int ZeroCrossings(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(220f, 220f)]
    [InlineData(440f, 440f)]
    [InlineData(200f, 800f)] // a glide ends at its end frequency
    public void Tone_has_its_pitch(float from, float to)
    {
        var clip = new ClipBuilder(1f, 8000).Tone(0f, 1f, from, 0.5f, Envelope.Sustained, endFrequency: to).Build("tone");
        // The last tenth of a second: twice the frequency crossings per second.
        int crossings = ZeroCrossings(clip.samples, 7000, 7800);
        float measured = crossings / 0.1f / 2f;
        // The window from 7000 to 7800 is centred on sample 7400, which is 0.925 of the clip. The
        // glide is exponential, so 200 to 800 gives 200 × 4^0.925, about 721. For a steady tone
        // the ratio is 1 and the result is the start frequency.
        float expected = from * MathF.Pow(to / from, 0.925f);
        Assert.InRange(measured, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void Layers_mix_normalise_and_stay_in_range()
    {
        // The tone and noise amplitudes of 2 and 3 go well over full scale, and the third layer
        // yields only NaN. The result must still be finite and peak at the 0.8 asked for.
        var clip = new ClipBuilder(0.5f, 8000)
            .Tone(0f, 0.5f, 300f, 2f, Envelope.Pluck(0.1f), harmonics: 4)
            .Noise(0.1f, 0.3f, 3f, Envelope.Pluck(0.05f), 200f, 2000f)
            .Add(0.2f, 0.1f, _ => float.NaN)
            .Normalize(0.8f)
            .Build("mix");
        Assert.Equal(4000, clip.samples.Length);
        Assert.Equal(0.5f, clip.length, 3);
        float peak = 0f;
        foreach (float s in clip.samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.Equal(0.8f, peak, 3);
        // Envelopes fade every layer to silence at its end.
        Assert.Equal(0f, clip.samples[^1], 3);
    }

    [Fact]
    public void Loop_crossfade_joins_the_end_to_the_start()
    {
        var clip = new ClipBuilder(2f, 8000)
            .Tone(0f, 2f, 110f, 0.5f, Envelope.Sustained)
            .Noise(0f, 2f, 0.2f, Envelope.Sustained, 100f, 1000f)
            .LoopCrossfade(0.25f)
            .Build("bed");
        // The crossfade uses up its own length: 2 s less 0.25 s leaves 1.75 s.
        Assert.Equal(1.75f, clip.length, 3);
        // The jump across the seam is no bigger than an ordinary step between samples.
        float seam = MathF.Abs(clip.samples[0] - clip.samples[^1]);
        float largestStep = 0f;
        for (int i = 1; i < clip.samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(clip.samples[i] - clip.samples[i - 1]));
        }
        Assert.True(seam <= largestStep * 1.5f, $"seam {seam} vs step {largestStep}");
    }
}
