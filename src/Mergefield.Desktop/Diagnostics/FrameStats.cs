using System.Globalization;

namespace Mergefield.Desktop.Diagnostics;

/// <summary>
/// Adds up what the frames cost and writes one line a second: the time between frames, the time spent working
/// (mean and worst), and per frame the draw calls, triangles and managed bytes allocated, then resident memory, and
/// the collections of each generation in that second and the longest pause among them. At the
/// end, the longest frame of the run after the first (the first one includes the start-up) and every frame after the
/// first that took longer than <see cref="SlowFrameSeconds"/> (the first <see cref="SlowFramesListed"/> of them by name).
/// </summary>
internal sealed class FrameStats
{
    private readonly TextWriter _out;
    private readonly Func<long> _residentBytes;
    private int _frames;
    private double _elapsed, _busy, _worstBusy;
    private long _drawCalls, _triangles, _allocated;
    private readonly int[] _collections = new int[3];
    private double _longestPause;
    private int _seen, _longestAt;
    private double _longest, _longestBusy;
    private readonly List<(int Frame, double Seconds)> _slow = new();
    private int _slowCount;

    /// <summary>A long session on a busy machine may have thousands; the closing line names this many.</summary>
    public const int SlowFramesListed = 20;

    /// <summary>A frame longer than this is a visible stall (three missed refreshes at 60 Hz).</summary>
    public const double SlowFrameSeconds = 0.050;

    public FrameStats(TextWriter output, Func<long>? residentBytes = null)
    {
        _out = output;
        _residentBytes = residentBytes ?? (() => Environment.WorkingSet);
    }

    /// <summary>Says once how long the program took from its start to its first frame on screen.</summary>
    public void FirstFrame(double secondsSinceStart) =>
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stats: first frame {secondsSinceStart * 1000:F0} ms after the process started"));

    /// <summary>
    /// One garbage collection during the frame about to be added: the oldest generation it collected (a collection of
    /// generation 1 also collects 0, and counts as one of generation 1) and how long it paused the program.
    /// </summary>
    public void Collected(int generation, double pauseSeconds)
    {
        _collections[Math.Clamp(generation, 0, 2)]++;
        _longestPause = Math.Max(_longestPause, pauseSeconds);
    }

    /// <summary>One frame: seconds since the previous one, seconds of work in it, and what it drew and allocated.</summary>
    public void Add(double frameSeconds, double busySeconds, long drawCalls, long triangles, long allocatedBytes)
    {
        _frames++;
        if (++_seen > 1 && frameSeconds > _longest)
        {
            _longest = frameSeconds;
            _longestBusy = busySeconds;
            _longestAt = _seen;
        }
        if (_seen > 1 && frameSeconds > SlowFrameSeconds && ++_slowCount <= SlowFramesListed) _slow.Add((_seen, frameSeconds));
        _elapsed += frameSeconds;
        _busy += busySeconds;
        _worstBusy = Math.Max(_worstBusy, busySeconds);
        _drawCalls += drawCalls;
        _triangles += triangles;
        _allocated += allocatedBytes;
        if (_elapsed < 1.0) return;
        _out.WriteLine(Line());
        _frames = 0;
        _elapsed = _busy = _worstBusy = 0;
        _drawCalls = _triangles = _allocated = 0;
        Array.Clear(_collections);
        _longestPause = 0;
    }

    /// <summary>Says which frame after the first took longest; nothing when there was no second frame.</summary>
    public void Finish()
    {
        if (_seen < 2) return;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: longest frame after the first {_longest * 1000:F1} ms (busy {_longestBusy * 1000:F1} ms), frame {_longestAt} of {_seen}"));
        string over = string.Create(CultureInfo.InvariantCulture, $"over {SlowFrameSeconds * 1000:F0} ms");
        _out.WriteLine(_slow.Count == 0
            ? $"stats: no frame after the first {over}"
            : $"stats: {_slowCount} {(_slowCount == 1 ? "frame" : "frames")} after the first {over}: " + string.Join(", ", _slow.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Frame} ({s.Seconds * 1000:F0} ms)")))
              + (_slowCount > _slow.Count ? ", ..." : ""));
    }

    /// <summary>Draw counts below zero mean GL's calls could not be counted.</summary>
    private static string Count(double perFrame) => perFrame < 0 ? "?" : perFrame.ToString("F0", CultureInfo.InvariantCulture);

    private string Line()
    {
        double n = _frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frame {_elapsed / n * 1000:F1} ms (busy {_busy / n * 1000:F1} ms, worst {_worstBusy * 1000:F1} ms), " +
            $"{Count(_drawCalls / n)} draw calls, {Count(_triangles / n)} triangles, {_allocated / n:F0} B allocated per frame, " +
            $"resident {_residentBytes() / (1024.0 * 1024.0):F0} MB, " +
            $"collections gen0 {_collections[0]}, gen1 {_collections[1]}, gen2 {_collections[2]} (longest pause {_longestPause * 1000:F1} ms)");
    }
}
