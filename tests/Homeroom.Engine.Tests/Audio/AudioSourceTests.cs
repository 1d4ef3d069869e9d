/*
 * Checks when an audio source counts as playing, and how volumes are clamped and combined. Sources
 * live in a headless host with 10 ms frames, and silent clips supply nothing but a length. Volumes
 * and the time scale are global state, so it is reset before and after each test.
 */
using System.Numerics;
using Homeroom.Engine.Audio;

namespace Homeroom.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LogCapture _log;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs every time. The reset comes before
    /// the host is built, so the host starts from default globals.
    /// </summary>
    public AudioSourceTests()
    {
        GlobalState.Reset();
        _host = new HeadlessHost(frameTime: 0.01f);
        _log = LogCapture.Start();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        GlobalState.Reset();
    }

    /// <summary>
    /// At 1000 samples per second the sample count equals the length in milliseconds: 1 s gives
    /// 1000 samples.
    /// </summary>
    private static AudioClip Silence(float seconds) => new("silence", new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Assigns the source inside the load callback and returns it at once, so it depends on Load
    /// running the callback before returning. A null clip is allowed, for the test without one.
    /// </summary>
    private AudioSource MakeSource(AudioClip? clip)
    {
        AudioSource? source = null;
        _host.Load(scene =>
        {
            source = new GameObject(scene, "speaker").AddComponent<AudioSource>();
            source.clip = clip;
        });
        return source!;
    }

    [Theory]
    [InlineData(1f, 1f, 1.4f)]
    [InlineData(0f, 1f, 1.4f)] // a paused game still hears the sound end on time
    [InlineData(0.25f, 1f, 1.4f)]
    [InlineData(1f, 2f, 0.7f)]
    public void Plays_for_the_clip_length_in_real_time(float timeScale, float pitch, float expected)
    {
        var source = MakeSource(Silence(1.4f));
        source.pitch = pitch;
        Time.timeScale = timeScale;
        source.Play();

        // Brackets the end: still playing 0.05 s before the expected time, stopped 0.02 s after
        // it. Pitch 2 halves 1.4 s to 0.7 s, while the time scale must change nothing.
        _host.StepSeconds(expected - 0.05f);
        Assert.True(source.isPlaying);
        _host.StepSeconds(0.07f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Stop_replay_loop_clip_change_and_disable()
    {
        var source = MakeSource(Silence(1f));
        source.Play();
        _host.StepSeconds(0.5f);
        source.Stop();
        Assert.False(source.isPlaying);

        // A new play restarts the clock.
        source.Play();
        // The two runs of 0.8 s add up to 1.6 s, longer than the 1 s clip. The source can still be
        // playing only if the second Play restarted the clock.
        _host.StepSeconds(0.8f);
        source.Play();
        _host.StepSeconds(0.8f);
        Assert.True(source.isPlaying);

        // Set with about 0.2 s left, so the 3 s that follow pass the clip's end several times.
        source.loop = true;
        _host.StepSeconds(3f);
        Assert.True(source.isPlaying);

        source.clip = Silence(2f);
        Assert.False(source.isPlaying);

        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_frame()
    {
        AudioSource? source = null;
        _host.Load(scene =>
        {
            source = new GameObject(scene, "music").AddComponent<AudioSource>();
            source.clip = Silence(1f);
            source.playOnAwake = true;
        });
        _host.Step();
        Assert.True(source!.isPlaying);
    }

    [Fact]
    public void Play_without_a_clip_logs_once_and_stays_silent()
    {
        var source = MakeSource(null);
        source.Play();
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Single(_log.Lines, line => line.Contains("no clip") && line.Contains("speaker"));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0.7f)] // ignored: the previous value stays
    public void Listener_volumes_are_clamped(float set, float expected)
    {
        // Start from 0.7 so that the NaN case can show the old value surviving; the other cases
        // must replace it.
        AudioListener.volume = 0.7f;
        AudioListener.musicVolume = 0.7f;
        AudioListener.volume = set;
        AudioListener.musicVolume = set;
        Assert.Equal(expected, AudioListener.volume);
        Assert.Equal(expected, AudioListener.musicVolume);
    }

    [Fact]
    public void Effective_volume_multiplies_master_music_and_distance()
    {
        var source = MakeSource(Silence(1f));
        source.volume = 0.8f;
        AudioListener.volume = 0.5f;
        AudioListener.musicVolume = 0.6f;
        // 0.8 times 0.5 is 0.4. The music volume of 0.6 must not count until isMusic is set, when
        // 0.4 becomes 0.24.
        Assert.Equal(0.4f, source.EffectiveVolume(Vector3.Zero), 4);

        source.isMusic = true;
        Assert.Equal(0.24f, source.EffectiveVolume(Vector3.Zero), 4);

        source.isMusic = false;
        source.spatial = true;
        source.maxDistance = 10f;
        // With the listener at the source, distance takes nothing away. At 2 and 8 the volume must
        // fall but stay above zero, and at 12, past maxDistance, it must be exactly 0.
        Assert.Equal(0.4f, source.EffectiveVolume(Vector3.Zero), 4);
        float near = source.EffectiveVolume(new Vector3(2f, 0f, 0f));
        float far = source.EffectiveVolume(new Vector3(8f, 0f, 0f));
        Assert.InRange(far, 0.001f, near - 0.01f);
        Assert.Equal(0f, source.EffectiveVolume(new Vector3(0f, 0f, 12f)));
    }
}
