/*
 * Steps enumerators over many frames and pools their records. Start runs the first step at once
 * and parks an unfinished routine in a second list; Tick, called once per frame by the game loop,
 * merges that list, advances the routines whose wait is over, then recycles the finished ones.
 * Both go through Advance, which turns the yielded value into the next resume condition.
 */
using System.Collections;

namespace Homeroom.Engine.Core;

/// <summary>Runs a scene's timed routines once per frame, after Update, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];
    /// <summary>
    /// Kept apart from _routines so that a routine started by another routine's step does not join
    /// the pass in progress.
    /// </summary>
    private readonly List<Routine> _started = [];
    private readonly Stack<Routine> _free = new();

    public int Count => _routines.Count + _started.Count;

    internal void Start(Behaviour owner, IEnumerator body)
    {
        // PERF: finished routine records are reused, so starting one in play allocates nothing here.
        var routine = _free.Count > 0 ? _free.Pop() : new Routine();
        routine.Begin(owner, body);
        Advance(routine);
        if (routine.IsRunning)
        {
            _started.Add(routine);
        }
        else
        {
            Recycle(routine);
        }
    }

    internal void Tick()
    {
        _routines.AddRange(_started);
        _started.Clear();
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }
            if (routine.Owner.IsDestroyed)
            {
                routine.IsRunning = false;
                continue;
            }
            // The frame check comes first: a routine started during Update of frame 10 has already
            // stepped in that frame, so Tick leaves it until frame 11 even if its wait is zero.
            if (Time.frameCount <= routine.YieldFrame ||
                (routine.Until != null ? !routine.Until() : Time.time < routine.ResumeAt))
            {
                continue;
            }
            Advance(routine);
        }
        // Slides running routines to the front, which keeps their start order, and cuts the tail
        // once.
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning)
            {
                _routines[kept++] = routine;
            }
            else
            {
                Recycle(routine);
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            Recycle(r);
        }
        foreach (var r in _started)
        {
            Recycle(r);
        }
        _routines.Clear();
        _started.Clear();
    }

    private void Recycle(Routine routine)
    {
        routine.End();
        _free.Push(routine);
    }

    private static void Advance(Routine routine)
    {
        routine.Until = null;
        routine.YieldFrame = Time.frameCount;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A throwing body ends only its own routine.
            Log.Exception($"routine of {routine.Owner}", e);
            more = false;
        }
        if (!more)
        {
            routine.IsRunning = false;
            return;
        }
        switch (routine.Body.Current)
        {
            case Wait wait:
                // Yielding 0.5 s at time 2.0 resumes on the first later frame whose time is at
                // least 2.5.
                routine.ResumeAt = Time.time + wait.Seconds;
                break;
            case WaitUntil until:
                routine.Until = until.Condition;
                break;
            default:
                routine.ResumeAt = Time.time;
                break;
        }
    }
}
