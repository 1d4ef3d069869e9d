using Homeroom.Engine.Audio;

namespace Homeroom.Game.Content.Sounds;

/// <summary>
/// The scenes' music loops, synthesised on first use: a few bars of soft chords with a melody over them,
/// a different tune for the menu (and the bedroom), the school and the city. Each loops seamlessly.
/// </summary>
public static class GameMusic
{
    private static AudioClip? _menu, _school, _city;

    /// <summary>A slow, warm tune in F for the menu and the bedroom (16 s).</summary>
    public static AudioClip Menu => _menu ??= Build("menu", bpm: 72f, seed: 3,
        chords: [[53, 57, 60, 64], [50, 53, 57, 60], [46, 50, 53, 57], [48, 52, 55, 58]],
        melody: [72, -1, 69, 67, 65, -1, 67, 69, 74, -1, 72, 69, 70, 69, 67, -1, 69, -1, 65, 62, 65, -1, 67, 69, 72, 70, 69, 67, 64, -1, 67, -1]);

    /// <summary>A light, walking tune in C for the school (about 13 s).</summary>
    public static AudioClip School => _school ??= Build("school", bpm: 92f, seed: 5,
        chords: [[48, 52, 55, 59], [45, 48, 52, 55], [41, 45, 48, 52], [43, 47, 50, 53]],
        melody: [67, 69, 71, 72, 71, -1, 67, -1, 64, 65, 67, 69, 67, -1, 64, 60, 65, 67, 69, 72, 69, -1, 65, -1, 67, 65, 64, 62, 59, -1, 62, -1]);

    /// <summary>A brighter, busier tune in G for the town (about 12 s).</summary>
    public static AudioClip City => _city ??= Build("city", bpm: 100f, seed: 9,
        chords: [[43, 47, 50, 54], [40, 43, 47, 50], [36, 40, 43, 47], [38, 42, 45, 48]],
        melody: [74, 71, 74, 76, 78, -1, 76, 74, 71, -1, 67, 71, 72, 71, 69, -1, 67, 72, 71, 67, 64, -1, 67, 69, 66, 69, 72, 71, 69, -1, 66, 69]);

    /// <summary>The loop for a scene by name.</summary>
    public static AudioClip For(string sceneName) => sceneName switch
    {
        "School" => School,
        "City" => City,
        _ => Menu,
    };

    /// <summary>
    /// Four bars of four beats: a pad chord per bar with a plucked bass on the root, and a melody of
    /// eighth notes (−1 rests). Notes are MIDI numbers.
    /// </summary>
    private static AudioClip Build(string name, float bpm, int seed, int[][] chords, int[] melody)
    {
        float beat = 60f / bpm;
        float bar = beat * 4f;
        float length = bar * chords.Length;
        const float seam = 0.25f;
        // The last notes ring on past the loop's end; that tail is folded into the start.
        var b = new ClipBuilder(length + seam, seed: seed);
        for (int i = 0; i < chords.Length; i++)
        {
            float start = i * bar;
            foreach (int note in chords[i])
            {
                b.Tone(start, bar + 0.3f, Hz(note), 0.07f, new Envelope(0.35f, float.PositiveInfinity, 0.4f), harmonics: 3, rolloff: 0.35f);
            }
            for (int k = 0; k < 4; k += 2)
            {
                b.Tone(start + k * beat, beat * 1.8f, Hz(chords[i][0] - 12), 0.16f, Envelope.Pluck(0.5f), harmonics: 2, rolloff: 0.4f);
            }
        }
        float step = beat / 2f;
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] >= 0)
            {
                b.Tone(i * step, step * 2.2f, Hz(melody[i]), 0.11f, new Envelope(0.01f, 0.45f, 0.15f), harmonics: 3, rolloff: 0.3f);
            }
        }
        b.Echo(beat * 0.75f, 0.18f);
        b.LowPass(5000f);
        b.LoopCrossfade(seam);
        return b.Normalize(0.5f).Build(name);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
