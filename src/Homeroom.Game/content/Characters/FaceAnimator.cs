namespace Homeroom.Game.Content.Characters;

/// <summary>
/// Blinks a character's eyes every few seconds and moves its mouth while its animator says it is speaking in a
/// conversation (the greeting or the compliment); a dead character's eyes stay shut.
/// </summary>
public sealed class FaceAnimator : Behaviour
{
    public const float BlinkSeconds = 0.13f;
    public const float MinBlinkGap = 2.2f;
    public const float MaxBlinkGap = 5.5f;

    /// <summary>Mouth shapes per second while speaking.</summary>
    private const float SyllableRate = 9f;

    // A talking rhythm of open, half open and closed mouths, walked through while speaking.
    private static readonly byte[] Syllables = [2, 1, 0, 2, 2, 1, 0, 1, 2, 0, 1, 2, 1, 0];

    public MeshRenderer? features;
    public Animator? animator;
    public Color iris;

    private GameObject? _root;
    private uint _random;
    private float _untilBlink;
    private float _talkTime;
    private bool _open = true;
    private int _mouth;

    /// <summary>True while the eyes are shut, for a blink or for good.</summary>
    public bool EyesShut => !_open;

    /// <summary>The mouth's shape: 0 closed, 1 half open, 2 open.</summary>
    public int MouthShape => _mouth;

    public override void Start()
    {
        _root = transform.root.gameObject;
        // Seeded from the name so each face keeps its own rhythm, the same every run.
        _random = 2166136261u;
        foreach (char c in _root.name)
        {
            _random = (_random ^ c) * 16777619u;
        }
        _random |= 1u;
        _untilBlink = Gap();
        Show();
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        bool dead = _root != null && _root.CompareTag(Tags.Dead);
        _untilBlink -= dt;
        if (_untilBlink <= -BlinkSeconds)
        {
            _untilBlink = Gap();
        }
        bool open = !dead && _untilBlink > 0f;

        bool speaking = !dead && animator != null && animator.enabled &&
                        (animator.GetBool(AnimParams.Hi) || animator.GetBool(AnimParams.Compliment));
        int mouth = 0;
        if (speaking)
        {
            _talkTime += dt;
            mouth = Syllables[(int)(_talkTime * SyllableRate) % Syllables.Length];
        }
        else
        {
            _talkTime = 0f;
        }
        if (open != _open || mouth != _mouth)
        {
            _open = open;
            _mouth = mouth;
            Show();
        }
    }

    private void Show()
    {
        if (features != null)
        {
            features.mesh = FaceFeatures.For(iris, _open, _mouth, far: false);
            features.farMesh = FaceFeatures.For(iris, _open, _mouth, far: true);
        }
    }

    private float Gap()
    {
        // xorshift: cheap, no allocation, and independent of the game's other random draws.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return MinBlinkGap + (MaxBlinkGap - MinBlinkGap) * (_random & 0xFFFF) / 65535f;
    }
}
