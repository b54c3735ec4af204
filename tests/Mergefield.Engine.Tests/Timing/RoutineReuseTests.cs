/*
 * Steps a headless world frame by frame to check when a finished routine's handle may carry
 * another routine. Starting a routine runs its body to the first yield at once, and the frames the
 * host steps do the rest. Runner bodies write a log whose order shows what ran when, while Frames
 * bodies allocate nothing once made and so suit the allocation count. Whether a handle was reused
 * is read from object identity, and the log then shows that the routines on it still ran
 * correctly.
 */
using System.Collections;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;

namespace Mergefield.Engine.Tests.Timing;

/// <summary>Unheld routines and a holder's own ended handle are reused; a handle still running or still listed is not.</summary>
public class RoutineReuseTests
{
    private readonly HeadlessHost _host = new();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Logs one line per step and then an end line, so a count of 1 gives two lines: the step
        /// inside the starting call and the end one frame later.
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
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "a end", "b end" }, r.Log);

        r.Log.Clear();
        r.RunCoroutine(r.Steps("c", 5)); // on the handle "a" left behind
        // The start has already logged c0 and this frame logs c1. Switching the object off then
        // ends the routine for good, since switching it on again brings no c2.
        _host.Step();
        r.GameObject.SetActive(false);
        _host.StepFrames(3);
        r.GameObject.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(new[] { "c0", "c1" }, r.Log);
    }

    /// <summary>A body that steps a few frames and counts its ends, made before the measured stretch.</summary>
    private sealed class Frames(int frames, int[] ended) : IEnumerator
    {
        private int _left = frames;
        public object? Current => null;

        public bool MoveNext()
        {
            // A count of 3 gives three true results, and the fourth call adds to the shared count.
            // A call after the end would count again, so the exact total also shows that ended
            // bodies are left alone.
            if (_left-- > 0) return true;
            ended[0]++;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void Spare_handles_kept_ahead_serve_a_burst_of_unheld_routines_busier_than_any_before()
    {
        var r = NewRunner();
        r.RunCoroutine(r.Steps("warm", 1)); // at most one at once so far
        _host.StepFrames(3);
        var ended = new int[1];
        var bodies = Enumerable.Range(0, 24).Select(_ => new Frames(3, ended)).ToArray();
        // Must come before the first reading, because making spares allocates. ToArray has already
        // built the bodies for the same reason.
        _host.World.Routines.KeepSpares(bodies.Length);

        long start = GC.GetAllocatedBytesForCurrentThread();
        foreach (var body in bodies) r.RunCoroutine(body);
        _host.StepFrames(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(bodies.Length, ended[0]);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_holder_gets_its_ended_handle_back_but_a_new_one_while_the_old_still_runs()
    {
        var r = NewRunner();
        var first = r.StartCoroutine(r.Steps("a", 1));
        var second = r.StartCoroutine(r.Steps("b", 1), reuse: first); // "a" still runs
        Assert.NotSame(first, second);

        _host.StepFrames(2);
        Assert.True(first.IsFinished);
        var third = r.StartCoroutine(r.Steps("c", 1), reuse: first);
        Assert.Same(first, third);
        Assert.True(third.IsRunning);
        _host.StepFrames(2);
        Assert.Equal(new[] { "a0", "b0", "a end", "b end", "c0", "c end" }, r.Log);
    }

    [Fact]
    public void A_handle_made_ended_is_finished_until_its_holder_starts_a_routine_on_it()
    {
        var r = NewRunner();
        var handle = _host.World.Routines.Ended(r);
        Assert.True(handle.IsFinished);
        _host.Step();
        Assert.Empty(r.Log);

        var started = r.StartCoroutine(r.Steps("a", 1), reuse: handle);
        Assert.Same(handle, started);
        Assert.True(started.IsRunning);
        _host.StepFrames(2);
        Assert.Equal(new[] { "a0", "a end" }, r.Log);
        Assert.True(handle.IsFinished);
    }

    [Fact]
    public void A_handle_stopped_in_the_frame_is_not_reused_before_it_leaves_the_scheduler()
    {
        var r = NewRunner();
        var first = r.StartCoroutine(r.Steps("a", 10));
        // The start logged a0 and this frame adds a1, so a stop that works leaves no a2.
        _host.Step();
        r.StopCoroutine(first);
        var second = r.StartCoroutine(r.Steps("b", 1), reuse: first); // stopped, still listed this frame
        Assert.NotSame(first, second);
        _host.StepFrames(2);
        Assert.Equal(new[] { "a0", "a1", "b0", "b end" }, r.Log);
    }

    [Fact]
    public void A_wait_is_read_when_it_is_yielded()
    {
        var r = NewRunner();
        r.StartCoroutine(r.Waits(0.5f));
        // Frames are a sixtieth of a second, so 0.5 s ends at frame 30 and the next 1 s at 30 + 60
        // = 90. If the changed length were missed, the second line would say 60.
        _host.StepFrames(120);
        Assert.Equal(new[] { "first 30", "second 90" }, r.Log); // half a second, then the second wait's full second
    }
}
