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

    /// <summary>The frame of the last step; a routine resumes on a later frame only.</summary>
    internal int YieldFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;
}
