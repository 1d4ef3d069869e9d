using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.Effects;

/// <summary>
/// A burst of small particles thrown from the object's position in a cone around its up axis,
/// fading from <see cref="color"/> to <see cref="endColor"/>. Particles live in world space in a
/// fixed pool; the scene's <see cref="ParticleEffectSystem"/> moves them on game time.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private const int DefaultBurst = 24;

    private Particle[] _pool = new Particle[DefaultBurst];
    private int _burstCount = DefaultBurst;
    private int _count;
    private uint _random = 0x9E3779B9u;

    /// <summary>Particles thrown by each <see cref="Play"/>; the pool is sized when this is set, not at the first burst.</summary>
    public int burstCount
    {
        get => _burstCount;
        set
        {
            _burstCount = value;
            if (value > _pool.Length)
            {
                _pool = new Particle[value];
            }
        }
    }

    /// <summary>Longest life of a particle in seconds; each lives 70–100 % of it.</summary>
    public float lifetime { get; set; } = 0.8f;

    /// <summary>Launch speed in units per second; each gets 60–100 % of it.</summary>
    public float speed { get; set; } = 2f;

    /// <summary>Particle edge length in scene units.</summary>
    public float size { get; set; } = 0.08f;

    public Color color { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life (alpha 0 fades it out).</summary>
    public Color endColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity { get; set; }

    /// <summary>Half-angle in degrees of the launch cone around the object's up: 0 straight up, 90 a hemisphere, 180 every way.</summary>
    public float spread { get; set; } = 45f;

    /// <summary>Fraction of velocity lost per second (air drag), 0..1.</summary>
    public float drag { get; set; }

    public bool playOnAwake { get; set; }

    /// <summary>True while any particle of the last burst is alive.</summary>
    public bool isPlaying => _count > 0;

    public int particleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> particles => _pool.AsSpan(0, _count);

    /// <summary>Throws a new burst, replacing any particles still alive.</summary>
    public void Play()
    {
        int n = burstCount;
        if (n <= 0 || !float.IsFinite(lifetime) || lifetime <= 0f)
        {
            Log.Warning($"ParticleEffect on '{name}': nothing to play (burstCount {n}, lifetime {lifetime})");
            _count = 0;
            return;
        }
        if (_pool.Length < n)
        {
            _pool = new Particle[n];
        }
        var origin = transform.position;
        var rotation = transform.rotation;
        float cosSpread = MathF.Cos(Math.Clamp(spread, 0f, 180f) * Mathf.Deg2Rad);
        float s = float.IsFinite(speed) ? speed : 0f;
        float sz = float.IsFinite(size) && size > 0f ? size : 0.08f;
        for (int i = 0; i < n; i++)
        {
            // Uniform over the spherical cap: cos(theta) uniform in [cosSpread, 1].
            float cosTheta = 1f - NextFloat() * (1f - cosSpread);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = NextFloat() * MathF.Tau;
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            ref var p = ref _pool[i];
            p.position = origin;
            p.velocity = Vector3.Transform(local, rotation) * (s * (0.6f + 0.4f * NextFloat()));
            p.age = 0f;
            p.lifetime = lifetime * (0.7f + 0.3f * NextFloat());
            p.size = sz * (0.75f + 0.5f * NextFloat());
        }
        _count = n;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop() => _count = 0;

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle particle) => Color.Lerp(color, endColor, particle.normalizedAge);

    public override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    public override void OnDisable() => Stop();

    internal void Simulate(float dt)
    {
        var fall = new Vector3(0f, -(float.IsFinite(gravity) ? gravity : 0f) * dt, 0f);
        float keep = MathF.Max(0f, 1f - Mathf.Clamp01(drag) * dt);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Swap the last live particle in; the pool stays packed.
                _pool[i] = _pool[--_count];
                continue;
            }
            p.velocity = (p.velocity + fall) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    internal override void OnAttached() => gameObject.scene.GetSystem<ParticleEffectSystem>().Add(this);

    internal override void OnDetached() => gameObject.scene.FindSystem<ParticleEffectSystem>()?.Remove(this);

    private float NextFloat() => (XorShift.Next(ref _random) >> 8) * (1f / 16777216f);
}
