namespace Mergefield.Desktop.Rendering;

/// <summary>
/// CPU work the renderer needs (no GL), started on a worker before the window opens; the renderer takes the result,
/// or does the work there and then if nothing started it.
/// </summary>
internal sealed class EarlyWork<T>(Func<T> work)
{
    private Task<T>? _early;

    /// <summary>Starts the work on a worker; the next <see cref="Take"/> gets its result.</summary>
    public void Start() =>
        // A thread of its own: starting the thread pool would cost the caller a few ms more, before the window opens.
        _early ??= Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The result of the work started early, or of the work done now.</summary>
    public T Take()
    {
        var early = Interlocked.Exchange(ref _early, null);
        return early is null ? work() : early.GetAwaiter().GetResult();
    }
}
