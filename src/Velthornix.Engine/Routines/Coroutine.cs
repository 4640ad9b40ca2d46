using System.Collections;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Routines;

/// <summary>The handle of a started routine: stop it with it, or yield it to wait for the routine to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    private List<IEnumerator>? _parents;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Current = routine;
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour? Owner { get; }

    /// <summary>True once the routine has ended, stopped or failed.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator Current { get; private set; }

    internal WaitKind Wait { get; set; }

    internal int ResumeFrame { get; set; }

    internal double WakeTime { get; set; }

    internal object? WaitObject { get; set; }

    /// <summary>True while one of the scheduler's waiting lists holds the handle (a stopped one stays until the next pass).</summary>
    internal bool Queued { get; set; }

    /// <summary>Makes a finished handle run <paramref name="routine"/> from its start, as a new one would.</summary>
    internal void Reuse(IEnumerator routine)
    {
        Current = routine;
        _parents?.Clear();
        IsDone = false;
        Wait = WaitKind.None;
        ResumeFrame = 0;
        WakeTime = 0;
        WaitObject = null;
    }

    internal void Push(IEnumerator nested)
    {
        (_parents ??= new List<IEnumerator>()).Add(Current);
        Current = nested;
    }

    internal bool Pop()
    {
        if (_parents is null || _parents.Count == 0)
        {
            return false;
        }
        Current = _parents[^1];
        _parents.RemoveAt(_parents.Count - 1);
        return true;
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    Realtime,
    EndOfFrame,
    FixedUpdate,
    Until,
    While,
    Custom,
    Routine,
    Operation,
}
