namespace Homeroom.Engine.Animation;

/// <summary>
/// Evaluates every enabled <see cref="Animator"/> of a scene once a frame, after the behaviours'
/// Update (so this frame's parameters show), and writes their poses to the rigs.
/// </summary>
public sealed class AnimationSystem : ISceneSystem
{
    private readonly List<Animator> _animators = [];

    /// <summary>After systems of the default order (navigation moves characters first).</summary>
    public int Order => 100;

    public void Update(float dt)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            if (!animator.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                animator.Evaluate(dt);
            }
            catch (Exception e)
            {
                Log.Exception(animator.ToString(), e);
            }
        }
    }

    public void Unload() => _animators.Clear();

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);
}
