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

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool IsFinished => !IsRunning;

    // What the routine currently waits for.
    internal float WakeAt;
    internal bool WakeUnscaled;
    internal Func<bool>? Until;
    internal IAwaitable? Awaiting;
    internal int ResumeFrame;
}
