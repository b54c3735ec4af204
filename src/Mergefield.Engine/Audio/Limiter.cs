namespace Mergefield.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter: the signal is delayed by a couple of milliseconds while the gain already falls towards
/// what the coming peak needs, so no sample leaves above the ceiling and the gain never jumps (no click, no clipping).
/// The gain needed by each sample is held as the least over the look-ahead window, released slowly, then smoothed
/// by an average over the same window; each step keeps it at or below what every sample in the window needs.
/// </summary>
public sealed class Limiter
{
    private readonly float _ceiling;
    private readonly float _release;
    private readonly int _window;
    private readonly float[] _delay;
    private readonly float[] _needed;
    private readonly float[] _smoothed;
    private int _at;
    private float _least = 1f;
    private int _leastAge;
    private float _held = 1f;
    private double _sum;
    private int _sinceExactSum;

    /// <param name="ceilingDb">The highest level a sample may leave at, in dB of full scale.</param>
    public Limiter(float ceilingDb, int sampleRate, float lookaheadSeconds = 0.002f, float releaseSeconds = 0.08f)
    {
        if (!(ceilingDb <= 0f)) throw new ArgumentOutOfRangeException(nameof(ceilingDb), ceilingDb, "The ceiling must be at or below full scale.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Must be positive.");
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        int lookahead = Math.Max(1, (int)MathF.Round(lookaheadSeconds * sampleRate));
        _window = lookahead + 1;
        _delay = new float[lookahead];
        _needed = new float[_window];
        _smoothed = new float[_window];
        Array.Fill(_needed, 1f);
        Array.Fill(_smoothed, 1f);
        _sum = _window;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling => _ceiling;

    /// <summary>Samples of delay the look-ahead adds.</summary>
    public int Latency => _delay.Length;

    /// <summary>The gain applied to the last sample (1 when nothing was limited).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits the block in place; the output lags the input by <see cref="Latency"/> samples.</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Next(samples[i]);
    }

    private float Next(float x)
    {
        float a = MathF.Abs(x);
        float need = a > _ceiling ? _ceiling / a : 1f;
        int slot = _at % _window;
        _needed[slot] = need;
        // The least gain any sample in the window needs.
        if (need <= _least)
        {
            _least = need;
            _leastAge = 0;
        }
        else if (++_leastAge >= _window)
        {
            _least = need;
            _leastAge = 0;
            for (int k = 1; k < _window; k++)
            {
                int age = (slot - k + _window) % _window;
                if (_needed[age] < _least)
                {
                    _least = _needed[age];
                    _leastAge = k;
                }
            }
        }
        // Falls at once, recovers slowly; never above the window's least.
        _held = _least < _held ? _least : _held + (_least - _held) * _release;
        _sum += _held - _smoothed[slot];
        _smoothed[slot] = _held;
        if (++_sinceExactSum >= 4096) ExactSum();
        float gain = (float)(_sum / _window);
        Gain = gain;

        int d = _at % _delay.Length;
        float delayed = _delay[d];
        _delay[d] = x;
        _at = (_at + 1) % (_window * _delay.Length);
        return delayed * gain;
    }

    // The running sum drifts by rounding; add it up afresh now and then.
    private void ExactSum()
    {
        double s = 0;
        foreach (var v in _smoothed) s += v;
        _sum = s;
        _sinceExactSum = 0;
    }
}
