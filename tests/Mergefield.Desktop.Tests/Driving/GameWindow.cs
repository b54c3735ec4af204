using System.Diagnostics;
using System.Numerics;
using System.Text;
using Mergefield.Desktop.Tests.Isolation;
using Microsoft.Data.Sqlite;

namespace Mergefield.Desktop.Tests.Driving;

/// <summary>
/// The real program running in its own window on the X display, as a player starts it: no scripted frame count,
/// it stays up until its window is closed. Waits poll what a person could see (the window's pixels) or what the
/// program prints, each with a timeout.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Mergefield";
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    // Guards against a hung program, not timing checks: a passing wait returns as soon as its frames are drawn, and a
    // machine busy with other builds may draw only a frame or two a second with software GL.
    private static readonly TimeSpan FrameTimeout = TimeSpan.FromSeconds(45);

    /// <summary>Frames to let pass after each input event: the one being drawn, the one whose end reads input, one that acts on it.</summary>
    private const int FramesPerEvent = 3;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private FrameWatch? _frames;

    public ulong Window { get; private set; }

    /// <summary>The window's drawing area as the test last set it.</summary>
    public int Width { get; private set; } = DesktopApp.Width;
    public int Height { get; private set; } = DesktopApp.Height;

    private GameWindow(Process process) => _process = process;

    /// <summary>Where the built program lies: it is a project reference, so beside this test assembly.</summary>
    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Mergefield.dll");
            Assert.True(File.Exists(path), $"program not found at {path}");
            return path;
        }
    }

    /// <summary>A start like a player's, with a test's environment: log lines on, advert ids only from the data folder.</summary>
    public static ProcessStartInfo StartInfo(string workDir, params string[] args)
    {
        var psi = ChildProcess.StartInfo(workDir, ProgramPath, args);
        XDisplay.Apply(psi);
        psi.Environment["MERGEFIELD_DEVELOPMENT"] = "1";
        foreach (var key in new[] { "MERGEFIELD_SDK_KEY", "MERGEFIELD_INTERSTITIAL_UNIT", "MERGEFIELD_REWARDED_UNIT", "MERGEFIELD_BANNER_UNIT", "MERGEFIELD_APP_OPEN_UNIT" })
            psi.Environment.Remove(key);
        return psi;
    }

    /// <summary>Starts the program and waits for its window to be on the screen.</summary>
    public static GameWindow Open(string workDir, params string[] args)
    {
        var process = Process.Start(StartInfo(workDir, args))!;
        var game = new GameWindow(process);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            game.WaitFor(() =>
            {
                var ids = XDo.WindowsOf(process.Id, Title);
                if (ids.Count == 0) return false;
                game.Window = ids[0];
                return true;
            }, TimeSpan.FromSeconds(30), "the program's window");
            game._frames = new FrameWatch(game.Window);
            game.WaitFor(() => game._frames.Wait(1, TimeSpan.FromSeconds(1)), TimeSpan.FromSeconds(30), "a first frame");
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>How many printed lines contain <paramref name="text"/>.</summary>
    public int Lines(string text)
    {
        int n = 0;
        foreach (var line in Output.Split('\n')) if (line.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>What is in the window now, as it is on the screen.</summary>
    public Picture Grab()
    {
        var pic = X11.Grab(Window, Width, Height);
        Assert.True(pic is not null, "could not read the window's pixels\n" + Output);
        return pic!;
    }

    /// <summary>Polls the window's pixels until <paramref name="seen"/> holds; returns the picture that showed it.</summary>
    public Picture WaitToSee(Func<Picture, bool> seen, TimeSpan timeout, string what)
    {
        Picture? last = null;
        WaitFor(() =>
        {
            last = X11.Grab(Window, Width, Height);
            return last is not null && seen(last);
        }, timeout, what);
        return last!;
    }

    /// <summary>Polls until the program has printed <paramref name="text"/> at least <paramref name="count"/> times.</summary>
    public void WaitForLine(string text, int count, TimeSpan timeout) =>
        WaitFor(() => Lines(text) >= count, timeout, $"{count} line(s) with \"{text}\"");

    public void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited) Assert.Fail($"the program exited ({_process.ExitCode}) while waiting for {what}\n{Output}");
            if (clock.Elapsed > timeout) Assert.Fail($"timed out after {timeout.TotalSeconds:0} s waiting for {what}\n{Output}");
            Thread.Sleep(Poll);
        }
    }

    /// <summary>Resizes the window as a person dragging its edge would, and waits until frames of the new size are drawn.</summary>
    public void Resize(int width, int height)
    {
        XDo.Place(Window, width, height);
        Width = width;
        Height = height;
        AfterFrames(6);
    }

    /// <summary>Takes the window's size from the screen, after the program itself changed it (fullscreen, a remembered size).</summary>
    public void MeasureSize()
    {
        var g = XDo.Geometry(Window);
        Width = g.Width;
        Height = g.Height;
    }

    /// <summary>Lets <paramref name="frames"/> frames be drawn.</summary>
    public void AfterFrames(int frames = FramesPerEvent)
    {
        if (!_frames!.Wait(frames, FrameTimeout))
            Assert.Fail($"the window drew fewer than {frames} frames in {FrameTimeout.TotalSeconds:0} s\n{Output}");
    }

    /// <summary>
    /// A finger's drag with the real mouse: onto the point, press, glide to the target in steps, release. Every
    /// event gets frames of its own, so a slow frame rate cannot merge a press with the first move.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        XDo.MoveTo(Window, from);
        AfterFrames();
        XDo.Press();
        AfterFrames();
        for (int i = 1; i <= steps; i++)
        {
            XDo.MoveTo(Window, Vector2.Lerp(from, to, i / (float)steps));
            AfterFrames();
        }
        XDo.Release();
        AfterFrames();
    }

    /// <summary>A click with the real mouse: onto the point, press, release, each seen in frames of its own.</summary>
    public void Click(Vector2 at)
    {
        XDo.MoveTo(Window, at);
        AfterFrames();
        XDo.Press();
        AfterFrames();
        XDo.Release();
        AfterFrames();
    }

    /// <summary>Closes the window as its close button would and waits for a clean exit.</summary>
    public void Close()
    {
        X11.RequestClose(Window);
        if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) Assert.Fail("the program did not exit after its window was closed\n" + Output);
        _process.WaitForExit(); // lets the output readers finish
        Assert.True(_process.ExitCode == 0, $"exit {_process.ExitCode}\n{Output}");
    }

    /// <summary>Sends the program a signal (INT as Ctrl+C in its terminal, TERM as a logout) and waits for it to exit; returns its exit code.</summary>
    public int EndWith(string signal)
    {
        using (var kill = Process.Start("sh", ["-c", $"kill -{signal} {_process.Id}"])) kill.WaitForExit();
        if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) Assert.Fail($"the program did not exit after SIG{signal}\n" + Output);
        _process.WaitForExit(); // lets the output readers finish
        return _process.ExitCode;
    }

    public void Dispose()
    {
        _frames?.Dispose();
        _frames = null;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(TimeSpan.FromSeconds(10));
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _process.Dispose();
    }

    /// <summary>One saved value read straight from the profile file, read-only, while the program may be writing it.</summary>
    public static string? ReadSaved(string profilePath, string key)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = profilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var c = new SqliteConnection(cs);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT coalesce(text_value, CAST(int_value AS TEXT)) FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    }
}
