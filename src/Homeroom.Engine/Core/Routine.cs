using System.Collections;

namespace Homeroom.Engine.Core;

/// <summary>
/// A running timed routine. It ends when its enumerator finishes or its object is destroyed; then the
/// runner keeps the record for the next routine started.
/// </summary>
internal sealed class Routine
{
    public Behaviour Owner { get; private set; } = null!;

    public IEnumerator Body { get; private set; } = null!;

    public float ResumeAt { get; set; }

    public Func<bool>? Until { get; set; }

    /// <summary>The frame of the last step; a routine resumes on a later frame only.</summary>
    public int YieldFrame { get; set; }

    public bool IsRunning { get; set; }

    public void Begin(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        ResumeAt = 0f;
        Until = null;
        IsRunning = true;
    }

    /// <summary>Lets go of the owner and the enumerator so a finished routine holds nothing alive.</summary>
    public void End()
    {
        IsRunning = false;
        Owner = null!;
        Body = null!;
        Until = null;
    }
}
