namespace Homeroom.Engine.Effects;

/// <summary>Moves every playing <see cref="ParticleEffect"/> of a scene once a frame on game time.</summary>
public sealed class ParticleEffectSystem : ISceneSystem
{
    private readonly List<ParticleEffect> _effects = [];

    /// <summary>After the animation and movement systems, so bursts start where their objects ended up.</summary>
    public int Order => 200;

    /// <summary>Every effect of the scene, playing or not, in creation order.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public void Update(float dt)
    {
        for (int i = 0; i < _effects.Count; i++)
        {
            var effect = _effects[i];
            if (effect.particleCount > 0 && effect.isActiveAndEnabled)
            {
                effect.Simulate(dt);
            }
        }
    }

    public void Unload() => _effects.Clear();

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);
}
