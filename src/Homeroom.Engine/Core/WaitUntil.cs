namespace Homeroom.Engine.Core;

/// <summary>Yielded from a timed routine: resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
