namespace Mergefield.Engine.Timing;

/// <summary>The world's clocks. Only the host advances them; everything else reads them.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    // The clocks add up in double precision so that long sessions keep frame-accurate time.
    private double _time;
    private double _unscaledTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)_time;

    /// <summary>Real seconds since the world started, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>The clocks in full precision, for code that measures long spans.</summary>
    public double TimeAsDouble => _time;
    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative.");
            _timeScale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        _unscaledTime += realDelta;
        _time += DeltaTime;
        FrameCount++;
    }
}
