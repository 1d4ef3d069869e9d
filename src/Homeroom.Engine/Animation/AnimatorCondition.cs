namespace Homeroom.Engine.Animation;

/// <summary>One test of a parameter; a parameter index of -1 never holds (its name was unknown).</summary>
internal readonly record struct AnimatorCondition(int Parameter, AnimatorCondition.Test Kind, float Threshold)
{
    public enum Test
    {
        True,
        False,
        Above,
        Below,
    }

    public bool Holds(float[] values)
    {
        if ((uint)Parameter >= (uint)values.Length)
        {
            return false;
        }
        float v = values[Parameter];
        return Kind switch
        {
            Test.True => v != 0f,
            Test.False => v == 0f,
            Test.Above => v > Threshold,
            _ => v < Threshold,
        };
    }
}
