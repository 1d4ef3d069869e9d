namespace Homeroom.Engine;

/// <summary>Yielded from a timed routine: resume after this many game seconds.</summary>
public sealed class Wait(float seconds)
{
    public float Seconds { get; } = seconds;
}
