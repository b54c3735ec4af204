using System.Collections.Concurrent;

namespace Mergefield.Engine.Hosting;

/// <summary>Hands work from other threads (service completions) to the main thread, run at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public bool IsEmpty => _queue.IsEmpty;

    internal void Drain(World world)
    {
        // Only what was queued before the drain started runs now; later posts wait a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e) when (world.Contains(e))
            {
                // logged by the guard
            }
        }
    }
}
