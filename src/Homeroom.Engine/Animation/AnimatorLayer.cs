namespace Homeroom.Engine.Animation;

/// <summary>
/// A layer of an animator controller. Each frame the layer goes to the first of its states, in the
/// order they were added, whose conditions all hold (cross-fading from where it was); when none
/// holds it stays where it is. Layers above the first blend over it by weight on their mask's parts.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorState> _states = [];

    internal AnimatorLayer(AnimatorController controller, int index, string name, HumanoidMask mask, float weight)
    {
        _controller = controller;
        Index = index;
        Name = name;
        Mask = mask;
        DefaultWeight = weight;
    }

    /// <summary>The number game code passes to <see cref="Animator.SetLayerWeight"/>.</summary>
    public int Index { get; }

    public string Name { get; }

    public HumanoidMask Mask { get; }

    /// <summary>Weight before anyone sets it; the lowest layer always counts in full.</summary>
    public float DefaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Adds a state; give it conditions with its When methods. A null clip makes an empty state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        var state = new AnimatorState(_controller, name, clip);
        _states.Add(state);
        return state;
    }

    /// <summary>The first state whose conditions hold, or -1.</summary>
    internal int Select(float[] values)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Holds(values))
            {
                return i;
            }
        }
        return -1;
    }
}
