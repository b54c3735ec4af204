using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Window;
using Mergefield.Game.Board;
using Raylib_cs;

namespace Mergefield.Bench;

/// <summary>
/// The full-board battle drawn in a real window of the given size (run under a virtual screen that large), frame by
/// frame as the game draws it: one world step, the frame, GL finished (the "busy" time), then the swap. Two whole
/// battles in one process, the same renderer for both, as a player's second battle. Prints the median busy time of
/// each battle beside the empty frame's (clear, finish, swap: the window's limit), the main thread's page faults and
/// the managed bytes allocated per frame, the frames that allocated, and the collections of each generation with the
/// longest pause over both battles. Timings are noisy on a shared machine: compare builds in interleaved runs
/// (bench/battle-frames.sh). Run as: Mergefield.Bench battle-frames [WxH] [level] [shots folder or -] [most frames a battle].
/// </summary>
internal static class BattleFrames
{
    public const string Argument = "battle-frames";

    private const int EmptyFrames = 120;
    private const int FramesIntoBattle = 40;

    public static int Run(string[] args)
    {
        var (width, height) = args.Length > 1 ? Size(args[1]) : (1920, 1080);
        int? level = args.Length > 2 && int.TryParse(args[2], out int l) && l > 0 ? l : 50;
        string? shots = args.Length > 3 && args[3] != "-" ? args[3] : null;
        int most = args.Length > 4 && int.TryParse(args[4], out int m) && m > 0 ? m : 60 * 120;
        TuneNativeHeap();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags.Opening(RenderSettings.Light.Multisampling));
        Raylib.InitWindow(width, height, "Mergefield battle frames");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under a virtual screen (xvfb-run)");
        GlDrawCounter.Install();
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var empty = new double[EmptyFrames];
        for (int i = 0; i < EmptyFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Rlgl.DrawRenderBatchActive();
            GlDrawCounter.Finish();
            Raylib.EndDrawing();
            empty[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var renderer = Build(Settings());
        var battles = new List<Battle>();
        for (int b = 0; b < 2; b++) battles.Add(Play(renderer, area, level, b == 0 ? shots : null, $"{width}x{height}", most));
        var control = LevelControl.instance!;

        string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (play area {area.Width}x{area.Height}), level {control.cur_level}");
        Console.WriteLine($"empty frame: median {F(Median(empty))} ms");
        for (int b = 0; b < battles.Count; b++)
        {
            var x = battles[b];
            Console.WriteLine($"battle {b + 1}: {x.Busy.Length} frames, busy median {F(Median(x.Busy))} ms (frame {F(Median(x.Frame))} ms, CPU of all threads {F(x.CpuMs)} ms, of the main thread {F(x.MainCpuMs)} ms), " +
                              $"first {F(x.Busy[0])} ms, {F(x.Faults.Average())} page faults per frame (median {Median(x.Faults):F0}), " +
                              $"{x.Allocated.Sum()} B allocated in {x.Allocated.Count(a => a > 0)} frames ({x.AllocatedDrawing.Sum()} B drawing), {x.Calls} draw calls, {x.Triangles} triangles, " +
                              $"collections gen0 {x.Collections[0]}, gen1 {x.Collections[1]}, gen2 {x.Collections[2]}");
            var allocating = x.Allocated.Select((a, i) => (a, i)).Where(p => p.a > 0).Take(8).Select(p => $"{p.i}:{p.a}/{x.AllocatedDrawing[p.i]}");
            if (x.Allocated.Any(a => a > 0)) Console.WriteLine($"  allocating frames (frame:bytes/of them drawing): {string.Join(" ", allocating)}");
        }
        Console.WriteLine($"collections in the battles' frames: gen0 {battles.Sum(b => b.Collections[0])}, gen1 {battles.Sum(b => b.Collections[1])}, " +
                          $"gen2 {battles.Sum(b => b.Collections[2])}, paused {F(battles.Sum(b => b.PausedMs))} ms");
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The renderer made as the game makes it: a piece a frame, its first draws rehearsed under the sky.</summary>
    private static FrameRenderer Build(RenderSettings settings)
    {
        using var build = new RendererBuild(settings);
        while (!build.IsDone)
        {
            Raylib.BeginDrawing();
            build.Next();
            FrameRenderer.DrawSky(Color.SkyBlue, PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Raylib.EndDrawing();
        }
        return new FrameRenderer(build.Take(), settings);
    }

    /// <summary>
    /// The game's settings; MERGEFIELD_BENCH_UNSMOOTHED=1 leaves out the edge smoothing, to weigh its share of the
    /// frame, and MERGEFIELD_BENCH_WORLD_PIXELS=N caps the world's picture at N pixels (battle-frames.sh builds older
    /// commits, which have no such settings, with the marked lines plain or left out).
    /// </summary>
    private static RenderSettings Settings()
    {
        var settings = Environment.GetEnvironmentVariable("MERGEFIELD_BENCH_UNSMOOTHED") != "1" ? RenderSettings.Light
            : RenderSettings.Light with { SmoothEdges = false }; // smoothing
        if (int.TryParse(Environment.GetEnvironmentVariable("MERGEFIELD_BENCH_WORLD_PIXELS"), out int most)) settings = settings with { WorldPixels = most }; // world pixels
        return settings;
    }

    private sealed record Battle(double[] Busy, double[] Frame, double[] Faults, long[] Allocated, long[] AllocatedDrawing, long Calls, long Triangles, double CpuMs, double MainCpuMs, int[] Collections, double PausedMs);

    /// <summary>One battle from FIGHT to its end, every frame drawn; the first frames before <see cref="FramesIntoBattle"/> included.</summary>
    private static Battle Play(FrameRenderer renderer, PlayArea area, int? level, string? shots, string size, int most)
    {
        var host = GameScenario.Start(level);
        host.World.Screen.Resize(area.Width, area.Height);
        var control = LevelControl.instance!;
        control.StartBattle();
        // Sized for the longest battle up front: the bench's own lists must not allocate inside the frames it counts.
        var busy = new List<double>(most);
        var frame = new List<double>(most);
        var faults = new List<double>(most);
        var allocated = new List<long>(most);
        var drawn = new List<long>(most);
        long calls = 0, triangles = 0;
        double cpuBefore = ProcessCpuMs(), mainBefore = ThreadCpuMs();
        var collected = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var pausedBefore = GC.GetTotalPauseDuration();
        while (control.winstatus == winstatus.none && busy.Count < most)
        {
            long faultsBefore = MinorFaults();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            GlDrawCounter.Reset();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long bytesStepped = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            renderer.Draw(host.World, area);
            Rlgl.DrawRenderBatchActive();
            GlDrawCounter.Finish();
            long done = Stopwatch.GetTimestamp();
            long shot = 0;
            if (busy.Count == FramesIntoBattle)
            {
                calls = GlDrawCounter.DrawCalls;
                triangles = GlDrawCounter.TrianglesDrawn;
                // The shot's own bytes are the bench's, not the frame's.
                long unshot = GC.GetAllocatedBytesForCurrentThread();
                if (shots is not null) SaveShot(shots, $"battle-{size}-level{control.cur_level}.png");
                shot = GC.GetAllocatedBytesForCurrentThread() - unshot;
            }
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - bytesBefore - shot);
            drawn.Add(GC.GetAllocatedBytesForCurrentThread() - bytesStepped - shot);
            faults.Add(MinorFaults() - faultsBefore);
            busy.Add(Stopwatch.GetElapsedTime(start, done).TotalMilliseconds);
            frame.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        }
        double cpu = (ProcessCpuMs() - cpuBefore) / Math.Max(1, busy.Count);
        double mainCpu = (ThreadCpuMs() - mainBefore) / Math.Max(1, busy.Count);
        for (int g = 0; g < 3; g++) collected[g] = GC.CollectionCount(g) - collected[g];
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        return new Battle(busy.ToArray(), frame.ToArray(), faults.ToArray(), allocated.ToArray(), drawn.ToArray(), calls, triangles, cpu, mainCpu, collected, paused);
    }

    private static void SaveShot(string dir, string name)
    {
        Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(dir, name));
        Raylib.UnloadImage(image);
    }

    /// <summary>The game tunes glibc's heap before its window opens; a build from before that has no such step.</summary>
    private static void TuneNativeHeap() =>
        typeof(FrameRenderer).Assembly.GetType("Mergefield.Desktop.Platform.NativeHeap")?.GetMethod("Tune")?.Invoke(null, null);

    private static (int, int) Size(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec, UserUsec, SysSec, SysUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    /// <summary>CPU time of the whole process so far (every thread: the GL's own workers too), in ms.</summary>
    private static double ProcessCpuMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>
    /// CPU time of the calling thread so far (Linux; 0 elsewhere), in ms: on a software GL the main thread also
    /// transforms and bins every triangle, and it is the frame's critical path.
    /// </summary>
    private static double ThreadCpuMs()
    {
        const int self = 1; // RUSAGE_THREAD
        if (!OperatingSystem.IsLinux() || getrusage(self, out var u) != 0) return 0;
        return (u.UserSec + u.SysSec) * 1000.0 + (u.UserUsec + u.SysUsec) / 1000.0;
    }

    /// <summary>Page faults of the calling thread so far (Linux); 0 elsewhere.</summary>
    private static long MinorFaults()
    {
        const int self = 1; // RUSAGE_THREAD
        return OperatingSystem.IsLinux() && getrusage(self, out var u) == 0 ? u.MinFlt + u.MajFlt : 0;
    }
}
