using System.Collections;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Timing;

/// <summary>Handle of a running step-wise routine; stop it through its owner or the scheduler.</summary>
public sealed class Routine : IAwaitable
{
    // The innermost running body; the ones it was nested in wait below it (made only when a routine nests).
    private IEnumerator _top;
    private Stack<IEnumerator>? _outer;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    /// <summary>Sets up a handle for a new run: an unheld one the scheduler keeps, or its holder's own.</summary>
    internal void Reset(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
        _outer?.Clear();
        IsRunning = true;
        WakeAt = 0f;
        WakeUnscaled = false;
        Until = null;
        Awaiting = null;
        ResumeFrame = 0;
    }

    /// <summary>Lets go of the bodies and waits once the routine has left the scheduler.</summary>
    internal void Clear()
    {
        _top = Empty;
        _outer?.Clear();
        Until = null;
        Awaiting = null;
    }

    internal static readonly IEnumerator Empty = Array.Empty<object>().GetEnumerator();

    /// <summary>True while the routine is in the scheduler's list (it leaves at the end of the tick it stops in).</summary>
    internal bool Listed;

    /// <summary>Started with no handle given out: the scheduler reuses it once it has left the list.</summary>
    internal bool Unheld;

    internal IEnumerator Top => _top;

    internal void Push(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(_top);
        _top = nested;
    }

    /// <summary>Drops the innermost body, which has ended; false when it was the routine's own.</summary>
    internal bool Pop()
    {
        if (_outer is null || _outer.Count == 0) return false;
        _top = _outer.Pop();
        return true;
    }

    public Behaviour Owner { get; private set; }
    public bool IsRunning { get; internal set; } = true;
    public bool IsFinished => !IsRunning;

    // What the routine currently waits for.
    internal float WakeAt;
    internal bool WakeUnscaled;
    internal Func<bool>? Until;
    internal IAwaitable? Awaiting;
    internal int ResumeFrame;
}
