/*
 * Drives coroutines through a headless host, stepping frames by hand and checking either the log
 * they write or the bytes allocated. Runner supplies iterator bodies whose log entries show order
 * and timing; Frames supplies prebuilt bodies for the allocation tests. Those tests first run a
 * burst to grow the spares, then measure an equal burst with AllocatedBy and expect zero bytes.
 */
using System.Collections;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;

namespace Mergefield.Engine.Tests.Timing;

/// <summary>Unheld routines' handles are reused once they have left the scheduler; the spares grow to the most run at once.</summary>
public class RoutineReuseTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so worlds and frame counts start afresh.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Takes frames + 1 resumptions to finish: with 2 it logs 0, then 1, then "end".
        /// </summary>
        public IEnumerator Steps(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Log.Add(name + i);
                yield return null;
            }
            Log.Add(name + " end");
        }

        public IEnumerator Waits(float seconds)
        {
            var wait = new WaitForSeconds(seconds);
            yield return wait;
            Log.Add("first " + World.Time.FrameCount);
            wait.Seconds = seconds * 2; // one wait set anew before it is yielded again
            yield return wait;
            Log.Add("second " + World.Time.FrameCount);
        }
    }

    private Runner NewRunner() => _host.World.CreateObject("runner").AddComponent<Runner>();

    [Fact]
    public void Unheld_routines_run_like_held_ones_in_start_order_and_stop_with_their_object()
    {
        var r = NewRunner();
        r.RunCoroutine(r.Steps("a", 2));
        r.StartCoroutine(r.Steps("b", 2));
        _host.StepFrames(3);
        // The interleaving shows one shared start order for both ways of starting.
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "a end", "b end" }, r.Log);

        r.Log.Clear();
        r.RunCoroutine(r.Steps("c", 5)); // on the handle "a" left behind
        _host.Step();
        r.GameObject.SetActive(false);
        _host.StepFrames(3);
        r.GameObject.SetActive(true);
        _host.StepFrames(3);
        // One step gave two entries, as starting already runs the body to its first yield.
        // Reactivating the object does not resume it, so c2 never appears.
        Assert.Equal(new[] { "c0", "c1" }, r.Log);
    }

    /// <summary>A body that steps a few frames and counts its ends, made before the measured stretch.</summary>
    private sealed class Frames(int frames, int[] ended) : IEnumerator
    {
        private int _left = frames;
        public object? Current => null;

        public bool MoveNext()
        {
            // With 3 frames this returns true three times; the fourth call counts the end. A
            // further call would count again, so exact totals also rule out running a finished
            // body.
            if (_left-- > 0) return true;
            ended[0]++;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The counter covers the calling thread only, and the caller's delegate is created before the
    /// first reading.
    /// </summary>
    private static long AllocatedBy(Action run)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    [Fact]
    public void The_spare_handles_a_burst_of_unheld_routines_grew_serve_the_next_burst_as_large()
    {
        var r = NewRunner();
        var ended = new int[1];
        var first = Enumerable.Range(0, 24).Select(_ => new Frames(3, ended)).ToArray();
        // ToArray builds the bodies now; a lazy query would allocate them inside the measured
        // stretch.
        var second = Enumerable.Range(0, 24).Select(_ => new Frames(3, ended)).ToArray();
        foreach (var body in first) r.RunCoroutine(body);
        _host.StepFrames(5);

        long allocated = AllocatedBy(() =>
        {
            foreach (var body in second) r.RunCoroutine(body);
            _host.StepFrames(5);
        });

        Assert.Equal(48, ended[0]);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_new_world_starts_with_spare_handles_for_the_most_unheld_routines_any_world_ran_at_once()
    {
        var r = NewRunner();
        var ended = new int[1];
        foreach (var body in Enumerable.Range(0, 40).Select(_ => new Frames(3, ended))) r.RunCoroutine(body);
        _host.StepFrames(5);

        // Must be created after the burst of 40, since the test concerns what a new world starts
        // with.
        var other = new HeadlessHost();
        var fresh = other.World.CreateObject("runner").AddComponent<Runner>();
        // Keeps whatever a first step allocates out of the measurement.
        other.Step();
        var bodies = Enumerable.Range(0, 40).Select(_ => new Frames(3, ended)).ToArray();
        long allocated = AllocatedBy(() =>
        {
            foreach (var body in bodies) fresh.RunCoroutine(body);
            other.StepFrames(5);
        });

        Assert.Equal(80, ended[0]);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_wait_is_read_when_it_is_yielded()
    {
        var r = NewRunner();
        r.StartCoroutine(r.Waits(0.5f));
        // At 60 frames a second, 0.5 s ends at frame 30 and 1 s more at 90; a stale 0.5 would give
        // 60.
        _host.StepFrames(120);
        Assert.Equal(new[] { "first 30", "second 90" }, r.Log); // half a second, then the second wait's full second
    }
}
