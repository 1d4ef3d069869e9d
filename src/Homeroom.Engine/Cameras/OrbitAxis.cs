using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Cameras;

/// <summary>One input axis of the orbit camera: a value moved by input times its maximum speed.</summary>
public sealed class OrbitAxis(float min, float max, bool wrap, float maxSpeed)
{
    public float Value { get; set; }

    /// <summary>Units per second at full input (degrees for the horizontal axis, rings for the vertical).</summary>
    public float MaxSpeed { get; set; } = maxSpeed;

    public bool Invert { get; set; }

    public float Min { get; } = min;

    public float Max { get; } = max;

    public bool Wrap { get; } = wrap;

    /// <summary>Moves the value by input (−1..1 for sticks) times speed times dt.</summary>
    public void Apply(float input, float dt)
    {
        float v = Value + (Invert ? -input : input) * MaxSpeed * dt;
        Value = Wrap ? Mathf.Repeat(v - Min, Max - Min) + Min : Mathf.Clamp(v, Min, Max);
    }
}
