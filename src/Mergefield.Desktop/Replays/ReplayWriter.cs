using System.Globalization;
using System.Text;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// Writes a session's replay as it goes: the header, then a line for each step that had input, each read of the wall
/// clock and each change to the profile. The file reaches the disk at least once a second of play and at every save,
/// so a killed game leaves a replay of everything it saved. A failed write stops the recording, never the game.
/// </summary>
internal sealed class ReplayWriter : IDisposable
{
    private const int FlushEverySteps = 60;

    private readonly StreamWriter _file;
    private readonly Log _log;
    private readonly StringBuilder _line = new();
    private PointerSample _last = new(new System.Numerics.Vector2(float.NaN, float.NaN), false, true);
    private int _flushedAt;
    private bool _broken;

    private ReplayWriter(StreamWriter file, Log log)
    {
        _file = file;
        _log = log;
    }

    public string Path { get; private init; } = "";

    /// <summary>Starts a replay at <paramref name="path"/>; null (with a log line) when the file cannot be made.</summary>
    public static ReplayWriter? Start(string path, ReplayHeader header, Log log)
    {
        try
        {
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var writer = new ReplayWriter(new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" }, log) { Path = path };
            writer.Header(header);
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"replay: this session is not recorded: {e.Message}");
            return null;
        }
    }

    private void Header(ReplayHeader h)
    {
        var f = CultureInfo.InvariantCulture;
        Write($"{ReplayHeader.Magic} {ReplayHeader.Format}");
        Write($"version {h.Version}");
        Write($"commit {h.Commit}");
        Write(string.Create(f, $"seed {h.Seed}"));
        Write(string.Create(f, $"area {h.Width} {h.Height}"));
        Write($"device {ReplayHeader.DeviceJson(h.Device)}");
        Write($"ads {ReplayHeader.AdsJson(h.Ads)}");
        foreach (var e in h.Profile) Write($"profile {ReplayHeader.EntryJson(e)}");
        Write("begin");
        Flush();
    }

    /// <summary>Notes one step: the pointer as sampled and the input before it, the clock reads and saves during it.</summary>
    public void Step(int step, PointerSample pointer, StepInput input, IReadOnlyList<long> clockReads, IReadOnlyList<PreferenceEntry> changes)
    {
        if (_broken) return;
        string at = step.ToString(CultureInfo.InvariantCulture);
        _line.Clear();
        if (pointer.Position != _last.Position)
            _line.Append(CultureInfo.InvariantCulture, $" p{ReplayHeader.Num(pointer.Position.X)},{ReplayHeader.Num(pointer.Position.Y)}");
        if (pointer.Down != _last.Down) _line.Append(pointer.Down ? " d" : " u");
        if (pointer.Present != _last.Present) _line.Append(pointer.Present ? " v" : " h");
        _last = pointer;
        if (input.Keys != KeyActions.None) _line.Append(" k").Append(Tokens.Keys(input.Keys));
        if (input.Advert == AdvertTouch.Close) _line.Append(" x");
        if (input.Advert == AdvertTouch.Card) _line.Append(" o");
        if (input.BannerClick) _line.Append(" b");
        if (input.Focus is { } focus) _line.Append(" f").Append(focus);
        if (input.Resize is { } r) _line.Append(CultureInfo.InvariantCulture, $" r{r.Width}x{r.Height}");
        if (_line.Length > 0) Write("s " + at + _line);
        foreach (long ticks in clockReads) Write(string.Create(CultureInfo.InvariantCulture, $"c {at} {ticks}"));
        foreach (var e in changes) Write($"w {at} {ReplayHeader.EntryJson(e)}");
        // A save is on disk already: so is its line, so that a kill cannot leave the profile ahead of its replay.
        if (changes.Count > 0 || step - _flushedAt >= FlushEverySteps)
        {
            Write($"t {at}");
            Flush();
            _flushedAt = step;
        }
    }

    /// <summary>The session ended at <paramref name="step"/> with the window closed.</summary>
    public void End(int step)
    {
        Write(string.Create(CultureInfo.InvariantCulture, $"end {step}"));
        Flush();
    }

    private void Write(string line)
    {
        if (_broken) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Stop(e);
        }
    }

    private void Flush()
    {
        if (_broken) return;
        try
        {
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Stop(e);
        }
    }

    private void Stop(Exception e)
    {
        _broken = true;
        _log.Warning($"replay: recording stopped: {e.Message}");
    }

    public void Dispose()
    {
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // Stopped already, and said so.
        }
    }
}

/// <summary>The letters of the key actions in a replay's input lines.</summary>
internal static class Tokens
{
    public static string Keys(KeyActions k) =>
        (k.HasFlag(KeyActions.Escape) ? "E" : "") + (k.HasFlag(KeyActions.Main) ? "M" : "") + (k.HasFlag(KeyActions.Sound) ? "S" : "");

    public static KeyActions ParseKeys(string s)
    {
        var k = KeyActions.None;
        foreach (char c in s)
            k |= c switch
            {
                'E' => KeyActions.Escape,
                'M' => KeyActions.Main,
                'S' => KeyActions.Sound,
                _ => throw new FormatException($"unknown key action '{c}'"),
            };
        return k;
    }
}
