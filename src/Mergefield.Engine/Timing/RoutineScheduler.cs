using System.Collections;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Timing;

/// <summary>
/// Runs step-wise routines. The rules:
/// - A routine belongs to its behaviour: it stops when that object is deactivated or destroyed.
/// - Starting a routine runs it at once up to its first wait.
/// - Yield null: resume next frame. WaitForSeconds: game time. WaitForSecondsRealtime: real time.
///   WaitUntil: checked each frame. An <see cref="IAwaitable"/> (tween, routine): resume once it has finished.
///   A nested IEnumerator runs as a sub-routine.
/// - Routines resume after Update, in the order they were started.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = HighWaterList.New<Routine>(s_listed);

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body) => Begin(new Routine(owner, body));

    /// <summary>Starts a routine whose handle nobody keeps (it still stops with its object); the handle is reused once it ends.</summary>
    public void Run(Behaviour owner, IEnumerator body)
    {
        var r = _spare.Take();
        r.Reset(owner, body);
        Begin(r);
        if (!r.Listed) Retire(r);
    }

    // Unheld handles that have left the list; the pool and the list size themselves (EngineRules.md, "Pools").
    private static readonly HighWater s_unheldAtOnce = new(), s_listed = new();
    private readonly Pool<Routine> _spare = new(static () => new Routine(null!, Routine.Empty) { Unheld = true, IsRunning = false }, s_unheldAtOnce);

    private Routine Begin(Routine r)
    {
        if (!r.Owner.IsActiveAndEnabled)
        {
            r.IsRunning = false;
            return r;
        }
        HighWaterList.Add(_running, r, s_listed);
        r.Listed = true;
        Advance(r);
        return r;
    }

    private void Retire(Routine r)
    {
        r.Listed = false;
        if (!r.Unheld) return;
        r.Clear();
        _spare.Give(r);
    }

    public void Stop(Routine r)
    {
        r.IsRunning = false;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    internal void Tick()
    {
        var time = _world.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.ResumeFrame > time.FrameCount) continue;
            if (!Ready(r, time)) continue;
            Advance(r);
        }
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (!r.IsRunning)
            {
                Retire(r);
                continue;
            }
            _running[write++] = r;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    private static bool Ready(Routine r, GameTime time)
    {
        if (r.Until is not null) return r.Until();
        if (r.Awaiting is not null) return r.Awaiting.IsFinished;
        return (r.WakeUnscaled ? time.UnscaledTime : time.Time) >= r.WakeAt - 1e-6f;
    }

    private void Advance(Routine r)
    {
        r.Until = null;
        r.Awaiting = null;
        r.WakeAt = 0f;
        while (r.IsRunning)
        {
            if (!r.Owner.IsActiveAndEnabled) { r.IsRunning = false; return; }
            var frame = r.Top;
            bool more;
            try
            {
                more = frame.MoveNext();
            }
            catch (Exception e) when (_world.Contains(e))
            {
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                if (!r.Pop()) { r.IsRunning = false; return; }
                continue;
            }
            // A wait never resumes in the frame it was set: the earliest resume is the next frame.
            r.ResumeFrame = _world.Time.FrameCount + 1;
            switch (frame.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.WakeAt = _world.Time.Time + w.Seconds;
                    r.WakeUnscaled = false;
                    return;
                case WaitForSecondsRealtime w:
                    r.WakeAt = _world.Time.UnscaledTime + w.Seconds;
                    r.WakeUnscaled = true;
                    return;
                case WaitUntil w:
                    r.Until = w.Condition;
                    // A condition already true still waits one frame, as a yield does.
                    return;
                case IAwaitable a:
                    r.Awaiting = a;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
