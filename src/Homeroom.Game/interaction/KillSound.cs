using Homeroom.Engine.Audio;

namespace Homeroom.Game.Interaction;

/// <summary>Plays the kill sound once per kill, when the player's kill pose comes on.</summary>
public sealed class KillSound : Behaviour
{
    /// <summary>The player's animator.</summary>
    public Animator? _anim;

    /// <summary>Latched from the start of the sound until the kill pose is off again.</summary>
    public bool isKill;

    private AudioSource? _source;

    public override void Start()
    {
        _source = GetComponent<AudioSource>();
        if (_source == null || _anim == null)
        {
            TagLookup.Missing(gameObject.scene, nameof(KillSound), _source == null ? "no sound source beside it" : "no animator set");
        }
    }

    public override void Update()
    {
        if (_source != null && _anim != null && !isKill && _anim.GetBool(AnimParams.Kill) && !_source.isPlaying)
        {
            _source.Play();
            isKill = true;
        }
    }

    public override void LateUpdate()
    {
        // The clip outlasts the one-second pose, so it is still playing when the pose ends and the latch re-arms.
        if (_source != null && _anim != null && isKill && !_anim.GetBool(AnimParams.Kill) && _source.isPlaying)
        {
            isKill = false;
        }
    }
}
