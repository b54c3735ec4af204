namespace Mergefield.Engine.Services;

/// <summary>
/// Delayed completions of the local services, on unscaled time and on the main thread: the host ticks it once a
/// frame right after the main-thread queue. Work scheduled during a tick waits for the next one, so a zero delay
/// means "next frame", never "inside the caller".
/// </summary>
public sealed class ServiceTimer
{
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private float _now;
    private long _sequence;

    public int PendingCount => _pending.Count;

    /// <summary>Runs the action on the first tick at least this many unscaled seconds from the last tick.</summary>
    public void Schedule(float delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(delaySeconds) || delaySeconds < 0f) delaySeconds = 0f;
        _pending.Add(new Entry(_now + delaySeconds, _sequence++, action));
    }

    internal void Tick(float unscaledNow, Hosting.World? world = null)
    {
        _now = unscaledNow;
        if (_pending.Count == 0) return;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > unscaledNow + 1e-5f) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i].Action();
            }
            catch (Exception e) when (world != null && world.Contains(e))
            {
                // logged by the guard
            }
            catch
            {
                // Tests rethrow; what had not run yet stays due for the next tick.
                for (int j = i + 1; j < _due.Count; j++) _pending.Add(_due[j]);
                _due.Clear();
                throw;
            }
        }
        _due.Clear();
    }

    private readonly record struct Entry(float Due, long Sequence, Action Action);
}
