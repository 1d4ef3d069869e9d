using System.Collections;

namespace Homeroom.Engine;

/// <summary>A running timed routine. It ends when its enumerator finishes or its object is destroyed.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    internal float ResumeAt { get; set; }

    internal Func<bool>? Until { get; set; }

    public bool IsRunning { get; internal set; } = true;
}
