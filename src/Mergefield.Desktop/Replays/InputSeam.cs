using System.Numerics;
using Mergefield.Engine.Input;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// The one door between the outside and the world, passed once a step: the pointer the world samples, the window's
/// other inputs (keys, advert and banner touches, focus, the play area's size) applied just before the step, and the
/// wall clock read during it. Recording notes what went through; playback lets only the recording through, so the
/// same steps see the same inputs, and holds the profile's changes of each step against the recorded ones.
/// </summary>
internal sealed class InputSeam : IPointerSource
{
    private readonly IPointerSource? _live;
    private readonly Func<DateTime> _liveClock;
    private readonly ReplayWriter? _writer;
    private readonly ReplayRecording? _playback;
    private readonly List<long> _clockReads = new();
    private StepInput _pending = StepInput.Nothing;
    private StepInput _input = StepInput.Nothing;
    private PointerSample _sample = new(Vector2.Zero, false, true);
    private Action<StepInput> _apply = _ => { };
    private WatchedPreferences? _prefs;
    private int _clockRead;
    private int _step;

    private InputSeam(IPointerSource? live, Func<DateTime> liveClock, ReplayWriter? writer, ReplayRecording? playback)
    {
        _live = live;
        _liveClock = liveClock;
        _writer = writer;
        _playback = playback;
    }

    /// <summary>A player's session: the live inputs go through, noted by <paramref name="writer"/> when there is one.</summary>
    public static InputSeam Live(IPointerSource pointer, Func<DateTime> clock, ReplayWriter? writer) => new(pointer, clock, writer, null);

    /// <summary>A recorded session: only the recording's inputs go through.</summary>
    public static InputSeam Playback(ReplayRecording recording) => new(null, () => DateTime.Now, null, recording);

    public bool IsPlayback => _playback is not null;

    /// <summary>The first step at which playback went otherwise than the recording, and how; null while it agrees.</summary>
    public string? Divergence { get; private set; }
    public int DivergedAt { get; private set; }

    /// <summary>Playback has run every recorded step, or has gone its own way.</summary>
    public bool PlaybackDone => _playback is not null && (_step >= _playback.LastStep || Divergence is not null);

    /// <summary>The last step run.</summary>
    public int Step => _step;

    /// <summary>Ties the seam to the world's profile and to what applies an input to it; before the world's first step.</summary>
    public void Attach(WatchedPreferences prefs, Action<StepInput> apply)
    {
        _prefs = prefs;
        _apply = apply;
    }

    /// <summary>From the window between steps: inputs for the next step. Playback hears none.</summary>
    public void Add(StepInput input)
    {
        if (_playback is null && !input.IsEmpty) _pending = _pending.With(input);
    }

    public Vector2 Position => _sample.Position;
    public bool PrimaryDown => _sample.Down;
    public bool Present => _sample.Present;

    /// <summary>The wall clock, as the world reads it (the daily reward, the adverts' and the notices' times).</summary>
    public DateTime Now()
    {
        if (_playback is null)
        {
            var now = _liveClock();
            _clockReads.Add(now.Ticks);
            return now;
        }
        var reads = _playback.ClockReads;
        if (_clockRead < reads.Count) return new DateTime(reads[_clockRead++], DateTimeKind.Local);
        Diverge(_step, "the clock was read more often than the recording read it");
        return reads.Count > 0 ? new DateTime(reads[^1], DateTimeKind.Local) : DateTime.Now;
    }

    /// <summary>Just before step <paramref name="step"/>: its input is taken and applied, and its pointer held for the world's sample.</summary>
    public void BeforeStep(int step)
    {
        _step = step;
        if (_playback is null)
        {
            _sample = new PointerSample(_live!.Position, _live.PrimaryDown, _live.Present);
            _input = _pending;
            _pending = StepInput.Nothing;
        }
        else
        {
            if (_playback.Pointer.TryGetValue(step, out var p)) _sample = p;
            _input = _playback.Inputs.GetValueOrDefault(step, StepInput.Nothing);
        }
        if (!_input.IsEmpty) _apply(_input);
    }

    /// <summary>Just after step <paramref name="step"/> (0: the world's making): what it read and saved is noted or checked.</summary>
    public void AfterStep(int step)
    {
        _step = step;
        var changes = _prefs?.TakeChanges() ?? [];
        if (_playback is null)
        {
            _writer?.Step(step, _sample, _input, _clockReads, changes);
        }
        else if (Divergence is null)
        {
            var recorded = _playback.Changes.GetValueOrDefault(step) ?? [];
            if (ProfileCheck.FirstDifference(recorded, changes) is { } what) Diverge(step, what);
        }
        _clockReads.Clear();
        _input = StepInput.Nothing;
    }

    /// <summary>The window closed: the recording says the session ended here.</summary>
    public void End() => _writer?.End(_step);

    private void Diverge(int step, string what)
    {
        if (Divergence is not null) return;
        Divergence = what;
        DivergedAt = step;
    }
}
