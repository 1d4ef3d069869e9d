using Homeroom.Engine.Audio;
using Homeroom.Engine.Networking;

namespace Homeroom.Game.Core;

/// <summary>
/// The player's footsteps. The walk and run gaits call <see cref="Walk"/> at each footfall; it plays the current
/// step and 0.2 s later picks the next one at random, so a quick double step repeats its sound.
/// Off on characters the local client does not own.
/// </summary>
public sealed class WalkNew : Behaviour
{
    public const float RepickSeconds = 0.2f;
    private const int MaxPending = 8;

    public AudioClip? WalkS1;
    public AudioClip? WalkS3;
    public AudioClip? WalkS4;
    public AudioClip? WalkS5;
    public AudioClip? WalkS6;
    public AudioClip? WalkS7;
    public AudioSource? WalkSound;
    public int WalkInt = 1;

    /// <summary>The animator whose footfall events ("Walk") call <see cref="Walk"/>.</summary>
    public Animator? _events;

    private Random _random = new(1);

    // PERF: each footfall's wait-then-repick is a due time in a small ring instead of a timed routine apiece.
    private readonly float[] _pending = new float[MaxPending];
    private int _pendingCount;

    /// <summary>Seeds the random pick, for reproducible runs.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    public override void Start()
    {
        if (GetComponent<NetworkView>() is { IsMine: false })
        {
            enabled = false;
        }
        if (WalkSound != null)
        {
            WalkSound.clip = WalkS1;
        }
        if (_events != null)
        {
            _events.AnimationEvent += OnAnimationEvent;
        }
    }

    public override void Update()
    {
        if (WalkSound != null && Clip(WalkInt) is { } clip)
        {
            WalkSound.clip = clip;
        }
    }

    public override void LateUpdate()
    {
        // After Update, where a timed routine would resume.
        float now = Time.time;
        for (int i = _pendingCount - 1; i >= 0; i--)
        {
            if (now >= _pending[i])
            {
                WalkInt = _random.Next(1, 9);
                _pending[i] = _pending[--_pendingCount];
            }
        }
    }

    public override void OnDestroy()
    {
        if (_events != null)
        {
            _events.AnimationEvent -= OnAnimationEvent;
        }
    }

    /// <summary>A footfall: plays the current step and schedules the pick of the next.</summary>
    public void Walk()
    {
        WalkSound?.Play();
        if (_pendingCount < MaxPending)
        {
            _pending[_pendingCount++] = Time.time + RepickSeconds;
        }
    }

    /// <summary>The clip a value of <see cref="WalkInt"/> stands for: 2 reuses sound 1 and 8 sound 5.</summary>
    public AudioClip? Clip(int walkInt) => walkInt switch
    {
        1 or 2 => WalkS1,
        3 => WalkS3,
        4 => WalkS4,
        5 or 8 => WalkS5,
        6 => WalkS6,
        7 => WalkS7,
        _ => null,
    };

    private void OnAnimationEvent(string name)
    {
        if (name == Content.Characters.CharacterClips.Footfall && isActiveAndEnabled)
        {
            Walk();
        }
    }
}
