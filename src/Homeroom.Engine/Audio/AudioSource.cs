using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Audio;

/// <summary>
/// Plays a clip. Playback runs on real time: <see cref="isPlaying"/> holds from <see cref="Play"/> until the
/// clip's length (over pitch) has passed, or until <see cref="Stop"/>, with or without an audio device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _maxDistance = 25f;
    private bool _playing;
    private bool _warnedNoClip;

    /// <summary>The sound to play; changing it stops what is playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            Stop();
        }
    }

    /// <summary>0..1, before the listener's master volume.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is the clip as made, 0.5 an octave down and twice as long.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0.1f, 4f);
    }

    /// <summary>Repeats until stopped.</summary>
    public bool loop { get; set; }

    /// <summary>Starts playing when the source wakes (the object's first active frame).</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Fades with distance from the listener and pans to its side.</summary>
    public bool spatial { get; set; }

    /// <summary>Scaled also by <see cref="AudioListener.musicVolume"/>.</summary>
    public bool isMusic { get; set; }

    /// <summary>Distance at which a spatial source falls silent.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) && value > 0.01f ? value : _maxDistance;
    }

    public bool isPlaying
    {
        get
        {
            if (!_playing || _clip == null)
            {
                return false;
            }
            return loop || Time.unscaledTime - StartedAt < _clip.length / _pitch;
        }
    }

    /// <summary>Real time at the last <see cref="Play"/>.</summary>
    internal float StartedAt { get; private set; }

    /// <summary>Rises at every Play so a backend sees a restart even within one frame.</summary>
    internal int PlaySerial { get; private set; }

    /// <summary>Plays the clip from its start (a playing source restarts).</summary>
    public void Play()
    {
        if (_clip == null)
        {
            if (!_warnedNoClip)
            {
                Log.Warning($"AudioSource on '{name}': Play with no clip");
                _warnedNoClip = true;
            }
            return;
        }
        _playing = true;
        StartedAt = Time.unscaledTime;
        PlaySerial++;
    }

    public void Stop() => _playing = false;

    public override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    public override void OnDisable() => Stop();

    /// <summary>Volume after the source, music and master volumes and, for spatial sources, distance from the listener.</summary>
    internal float EffectiveVolume(Vector3 listener)
    {
        float v = _volume * AudioListener.volume;
        if (isMusic)
        {
            v *= AudioListener.musicVolume;
        }
        if (spatial)
        {
            float d = Vector3.Distance(transform.position, listener);
            // Squared falloff reaches silence smoothly at maxDistance.
            float g = Mathf.Clamp01(1f - d / _maxDistance);
            v *= g * g;
        }
        return v;
    }

    internal override void OnAttached() => gameObject.scene.Track(this);

    internal override void OnDetached()
    {
        _playing = false;
        gameObject.scene.Untrack(this);
    }
}
