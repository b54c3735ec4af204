using System.Collections;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Timing;

/// <summary>Handle of a running step-wise routine; stop it through its owner or the scheduler.</summary>
public sealed class Routine : IAwaitable
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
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
