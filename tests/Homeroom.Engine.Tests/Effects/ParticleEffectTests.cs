/*
 * Exercises particle bursts: emission, motion, lifetime, cone shape, stopping and allocation.
 * MakeEffect builds a scene with one configured effect, and the tests then call Play and examine
 * its particles. Most time passes through the host at 0.02 s a frame, but the allocation test
 * drives ParticleEffectSystem directly so that only the particle code is measured.
 */
using System.Numerics;
using Homeroom.Engine.Effects;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Tests.Effects;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Load runs its callback before returning, so the effect is set by the time it is handed back.
    /// The setup action runs inside that callback, before any frame has been stepped.
    /// </summary>
    private ParticleEffect MakeEffect(Vector3 at, Quaternion rotation, Action<ParticleEffect> setup)
    {
        ParticleEffect? effect = null;
        _host.Load(scene =>
        {
            var go = new GameObject(scene, "sparkle");
            go.transform.SetPositionAndRotation(at, rotation);
            effect = go.AddComponent<ParticleEffect>();
            setup(effect);
        });
        return effect!;
    }

    [Fact]
    public void A_burst_emits_falls_under_gravity_and_dies_after_its_lifetime()
    {
        var origin = new Vector3(1f, 2f, 3f);
        var effect = MakeEffect(origin, Quaternion.Identity, e =>
        {
            e.burstCount = 30;
            e.lifetime = 0.5f;
            e.speed = 3f;
            e.gravity = 10f;
            e.spread = 20f;
        });
        Assert.False(effect.isPlaying);
        effect.Play();
        Assert.True(effect.isPlaying);
        Assert.Equal(30, effect.particleCount);
        // Starting speeds are kept because they vary within the cone; the later check needs their
        // mean, not a fixed number.
        var startVelocity = new Dictionary<int, float>();
        for (int i = 0; i < effect.particleCount; i++)
        {
            Assert.Equal(origin, effect.particles[i].position);
            startVelocity[i] = effect.particles[i].velocity.Y;
        }

        _host.Step(10); // 0.2 s, less than the shortest life (70 % of 0.5 s)
        Assert.Equal(30, effect.particleCount);
        foreach (var p in effect.particles)
        {
            // Gravity has not yet won: a particle thrown straight up at 3 units per second rises
            // about 0.6 and loses about 0.2 in 0.2 s.
            Assert.True(p.position.Y > origin.Y, "thrown upwards");
            Assert.InRange(p.age, 0.19f, 0.21f);
        }
        float meanStart = startVelocity.Values.Average();
        float meanNow = 0f;
        foreach (var p in effect.particles)
        {
            meanNow += p.velocity.Y / effect.particleCount;
        }
        // Gravity takes 10 × 0.2 = 2 from every vertical speed, so the mean drops by 2 as well.
        // Comparing means is valid because all 30 particles are still alive.
        Assert.Equal(meanStart - 10f * 0.2f, meanNow, 2);
        Assert.NotEqual(effect.color, effect.ColorOf(effect.particles[0]));

        _host.Step(16); // 0.52 s in all
        Assert.False(effect.isPlaying);
        Assert.Equal(0, effect.particleCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Particles_leave_inside_the_cone_around_the_object_up(float spread)
    {
        // Rolled a quarter turn: the object's up points along −X.
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var effect = MakeEffect(Vector3.Zero, roll, e =>
        {
            e.burstCount = 200;
            e.spread = spread;
        });
        effect.Play();
        var up = Vector3.Transform(Vector3.UnitY, roll);
        float widest = 0f;
        foreach (var p in effect.particles)
        {
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN; the clamp prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.velocity), up), -1f, 1f)) * Mathf.Rad2Deg;
            Assert.True(angle <= spread + 0.5f, $"{angle} outside {spread}");
            widest = MathF.Max(widest, angle);
        }
        // The upper bound alone would accept an emitter that fires everything straight up. For a
        // 30° spread some particle must lie at least 24° off the axis.
        Assert.True(widest >= spread * 0.8f, $"the cone is filled out to {widest} of {spread}");
    }

    [Fact]
    public void Stop_and_switching_off_clear_the_particles_and_bad_settings_emit_nothing()
    {
        var effect = MakeEffect(Vector3.Zero, Quaternion.Identity, _ => { });
        effect.Play();
        effect.Stop();
        Assert.False(effect.isPlaying);

        effect.Play();
        effect.enabled = false;
        Assert.False(effect.isPlaying);

        // Switched on again so that the NaN lifetime is the only reason left for Play to emit
        // nothing.
        effect.enabled = true;
        effect.lifetime = float.NaN;
        effect.Play();
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void Running_effects_allocate_nothing_per_frame()
    {
        var effects = new List<ParticleEffect>();
        _host.Load(scene =>
        {
            for (int i = 0; i < 8; i++)
            {
                var e = new GameObject(scene, "fx" + i).AddComponent<ParticleEffect>();
                e.burstCount = 200;
                e.gravity = 4f;
                e.drag = 0.5f;
                effects.Add(e);
            }
        });
        var system = _host.Scene.GetSystem<ParticleEffectSystem>();
        foreach (var e in effects)
        {
            e.Play();
        }
        // Playing every effect and updating once before the count starts keeps first-use
        // allocations out of the measurement.
        system.Update(0.016f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 600; frame++)
        {
            if (frame % 30 == 0)
            {
                // Restarts one effect every 30 frames in turn, 20 restarts in all: frame 0 plays
                // effect 0, frame 30 effect 1, and frame 240 effect 0 again. This keeps bursts
                // alive and puts Play itself under the allocation check.
                effects[frame / 30 % effects.Count].Play();
            }
            system.Update(0.016f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
