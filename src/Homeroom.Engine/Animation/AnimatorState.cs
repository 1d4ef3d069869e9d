namespace Homeroom.Engine.Animation;

/// <summary>
/// A state of an animator layer: a clip and the conditions under which the layer is in it.
/// Add conditions fluently: <c>layer.AddState("Run", run).When("Move").When("Run")</c>.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        _controller = controller;
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>The motion; null makes an empty state, through which the layers below show.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Seconds of cross-fade into this state.</summary>
    public float FadeIn { get; private set; } = 0.2f;

    /// <summary>Requires a bool parameter to be on.</summary>
    public AnimatorState When(string boolParameter) => Add(boolParameter, AnimatorCondition.Test.True, 0f);

    /// <summary>Requires a bool parameter to be off.</summary>
    public AnimatorState WhenNot(string boolParameter) => Add(boolParameter, AnimatorCondition.Test.False, 0f);

    /// <summary>Requires a float parameter above a threshold.</summary>
    public AnimatorState WhenAbove(string floatParameter, float threshold) =>
        Add(floatParameter, AnimatorCondition.Test.Above, threshold);

    /// <summary>Requires a float parameter below a threshold.</summary>
    public AnimatorState WhenBelow(string floatParameter, float threshold) =>
        Add(floatParameter, AnimatorCondition.Test.Below, threshold);

    /// <summary>Sets the cross-fade time into this state.</summary>
    public AnimatorState WithFadeIn(float seconds)
    {
        FadeIn = MathF.Max(0f, seconds);
        return this;
    }

    internal bool Holds(float[] values)
    {
        for (int i = 0; i < _conditions.Count; i++)
        {
            if (!_conditions[i].Holds(values))
            {
                return false;
            }
        }
        return true;
    }

    private AnimatorState Add(string parameter, AnimatorCondition.Test test, float threshold)
    {
        int index = _controller.IndexOf(parameter);
        if (index < 0)
        {
            Log.Error($"animator controller '{_controller.Name}': state '{Name}' tests unknown parameter '{parameter}'; it never holds");
        }
        _conditions.Add(new AnimatorCondition(index, test, threshold));
        return this;
    }
}
