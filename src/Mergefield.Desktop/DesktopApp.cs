using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Audio;
using Mergefield.Desktop.Diagnostics;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Replays;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Desktop.Startup;
using Raylib_cs;

namespace Mergefield.Desktop;

/// <summary>The window: real frame time in, as many fixed engine steps as it pays for, one drawn frame; optional screenshot after N frames.</summary>
public static class DesktopApp
{
    public const int Width = 540;
    public const int Height = 960;
    /// <summary>The world's step, the same as the tests'.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Beyond this many steps per drawn frame the game slows down rather than falling behind.</summary>
    public const int MaxStepsPerFrame = Options.MaxStepsPerFrame;

    public static int Run(Options options)
    {
        // Before anything native allocates: the software GL's per-frame buffers then stay in the heap.
        NativeHeap.Tune();
        if (options.Screenshot is not null && ScreenshotFile.Problem(options.Screenshot) is { } shotProblem)
        {
            Console.Error.WriteLine($"Mergefield: {shotProblem}");
            return 1;
        }
        string dataDir;
        string? movedFrom;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir, out movedFrom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Mergefield: cannot use the data folder: {e.Message}");
            return 1;
        }
        // Held until the process ends: a second copy on the same folder would interleave files and race on the profile.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out string? lockError);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Mergefield: {lockError}");
            return 1;
        }
        if (folderLock.Note is { } lockNote) Console.Error.WriteLine($"Mergefield: {lockNote}");

        // The font's glyphs are rasterised, the meshes' vertices computed and the icon painted while the window opens.
        FontAtlas.StartEarly();
        ShapeMeshes.StartEarly();
        WindowIcon.StartEarly();
        using var file = new LogFile(dataDir);
        var log = new Log((level, line) =>
        {
            // Info lines go to stdout; warnings and errors to stderr, where a player or a script looks for faults.
            if (level == LogLevel.Info) Console.WriteLine(line);
            else Console.Error.WriteLine(line);
            file.Write(line);
        });
        if (movedFrom is not null) log.Info($"data: moved the data folder from {movedFrom} to {dataDir}");

        // Raylib crashes where it cannot open a window: look first, and fail with words instead.
        using var display = DisplayCheck.Ask();
        if (display.Problem is { } problem)
        {
            log.Error($"could not open a window: {problem}");
            return 1;
        }
        // Set before the worker starts: it opens the sound device, which quiets the native log for a moment.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var plan = WindowHost.Plan(options, dataDir, log);
        // From here on Ctrl+C and SIGTERM close the game as its window's close button does.
        using var signals = CloseSignals.Listen();
        var window = WindowHost.Open(options, plan, dataDir, log, signals);
        display.Dispose();
        if (window is null)
        {
            log.Error("could not open a window (is a display available?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        var meter = options.Stats ? new FrameMeter(new FrameStats(ConsoleWriter.Out)) : null;
        IAudioOutput? audio = null;
        try
        {
            LoadingSky.FirstFrame(meter);
            // Paced from the second frame on: the first has no frame before it to wait for.
            Raylib.SetTargetFPS(60);
            // The profile, the sound device and the world are made on a worker from here on, and what the loading
            // frames and the first level build run is compiled: started before the window, they slowed its opening
            // and first frame more than they gained, and the renderer's build under the sky leaves them time enough.
            var work = StartupWork.Begin(options, dataDir, log, PlayArea.Fit(plan.Width, plan.Height));
            CodeWarmup.Start(typeof(DesktopApp).Assembly, typeof(World).Assembly, typeof(Game.GameBootstrap).Assembly);
            // The renderer is made a piece a frame while the sky shows, from the second frame of sky on: the gradient's
            // first draw compiles a program, in a frame of its own.
            using var build = new RendererBuild();
            bool gradientAlone = true;
            // The fullscreen keys work from the first frame: raylib forgets a press that no frame takes.
            var keys = new KeyPresses();
            while (!(work.IsDone && build.IsDone) && !window.CloseRequested)
            {
                keys.Take();
                window.Poll(keys);
                LoadingSky.Frame(meter, gradientAlone ? null : build);
                gradientAlone = false;
            }
            using var renderer = new FrameRenderer(build.Take());
            var parts = work.Finish();
            audio = parts.Audio;
            using var prefs = parts.Prefs;
            int code = Loop(options, parts, renderer, window, meter);
            if (options.Frames is null && options.Autoplay is null) window.Save();
            return code;
        }
        finally
        {
            if (audio is not null) AudioDevice.Close(audio);
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Options options, StartupWork.Parts parts, FrameRenderer renderer, WindowHost window, FrameMeter? meter)
    {
        var (host, pointer, presenter, area, seam) = (parts.Host, parts.Pointer, parts.Presenter, parts.Area, parts.Seam);
        var world = host.World;
        if (pointer.Mouse is BotMouse bot) bot.Area = () => pointer.Area;
        renderer.AddOverlay(new BannerOverlay());
        renderer.AddOverlay(presenter);

        try
        {
            // Scripted runs (--frames) take a set number of steps per drawn frame (one unless told), so screenshots and
            // replays do not depend on the machine's speed.
            bool scripted = options.Frames is not null || options.ReplayFixedPace;
            var focus = scripted || options.Autoplay is not null ? null : new FocusWatcher();
            var clock = new FixedStepClock(FixedStep, MaxStepsPerFrame);
            var script = new BattleScript(options.FightAt, options.RecordBattle, world.Log);
            using var steps = new FrameSteps(host, seam, script, window, meter);
            // Battles of a made-up board in worlds of their own, so the player's first battle finds its code compiled.
            using var warmup = options.BattleWarmUp ? BattleWarmup.Start() : null;
            var frames = new WindowFrame(host, pointer, presenter, window, renderer, steps, seam, focus, meter, area);
            if (options.Autoplay is { } plan)
            {
                int played = Autoplay.Play(plan, options, frames, parts.Prefs, meter, warmup);
                seam.End();
                return played;
            }
            int frame = 0;
            while (!window.CloseRequested)
            {
                frames.Read();
                // Only drawing sees the real frame time; the world moves in whole fixed steps.
                steps.Run(clock.Advance(scripted ? FixedStep * options.StepsPerFrame : Raylib.GetFrameTime()));
                warmup?.WatchPlayer();
                if (seam.PlaybackDone) return ReplayVerdict.Tell(seam, options.Replay!, parts.Prefs, Console.Out);
                frames.Draw();
                frame++;
                if (scripted && frame >= options.Frames)
                {
                    // The frame is measured without the screenshot: writing a PNG is not the game's work.
                    meter?.EndFrame();
                    meter?.Finish();
                    bool saved = options.Screenshot is null || ScreenshotFile.Save(options.Screenshot, world.Log);
                    seam.End();
                    Raylib.EndDrawing();
                    return saved ? 0 : 1;
                }
                frames.Show();
            }
            meter?.Finish();
            seam.End();
            return 0;
        }
        finally
        {
            parts.Services()?.Dispose();
        }
    }
}
