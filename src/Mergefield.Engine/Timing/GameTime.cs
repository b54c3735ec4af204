namespace Mergefield.Engine.Timing;

/// <summary>The world's clocks. Only the host advances them; everything else reads them.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the world started.</summary>
    public float time { get; private set; }

    /// <summary>Real seconds since the world started, unaffected by the time scale.</summary>
    public float unscaledTime { get; private set; }

    /// <summary>Scaled duration of the current frame.</summary>
    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public int frameCount { get; private set; }

    public float timeScale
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
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * _timeScale;
        unscaledTime += realDelta;
        time += deltaTime;
        frameCount++;
    }
}
