namespace Mergefield.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>Random levels held for one cycle of the frequency: low values rumble, high values hiss.</summary>
    Noise,
}

/// <summary>One synthesised note: a waveform swept from <see cref="Frequency"/> to <see cref="EndFrequency"/>, shaped by an envelope.</summary>
public readonly record struct Tone(Waveform Wave, float Frequency, float Seconds)
{
    /// <summary>Frequency at the end of the note; NaN keeps <see cref="Frequency"/> (no sweep).</summary>
    public float EndFrequency { get; init; } = float.NaN;

    /// <summary>Peak level in [0, 1].</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Seconds of linear fade-in; short attacks click less than none at all.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Exponential fall-off per second after the attack (0 holds the level).</summary>
    public float Decay { get; init; }

    /// <summary>Seconds of linear fade-out at the end, so notes do not end in a click.</summary>
    public float Release { get; init; } = 0.02f;

    /// <summary>Highest partial of a square, triangle or saw in Hz (a darker note when lower); never above the band.</summary>
    public float BandLimit { get; init; } = 16000f;
}

/// <summary>
/// Builds short sound effects from simple parts: render notes, put them one after another or on top of each
/// other, and wrap the result as a clip. Noise is seeded, so the same recipe always gives the same sound.
/// Square, triangle and saw are made of their partials up to the band limit, so none folds back as a false tone.
/// </summary>
public static class ToneSynth
{
    public const int DefaultSampleRate = 44100;

    public static float[] Render(Tone tone, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        Check(tone, sampleRate);
        var samples = new float[(int)MathF.Round(tone.Seconds * sampleRate)];
        Add(samples, 0, tone, 1f, sampleRate, seed);
        return samples;
    }

    /// <summary>
    /// Renders the note straight into a loop from sample <paramref name="at"/>, at <paramref name="gain"/>; past the end
    /// it wraps to the start, so what rings on at the loop's end is heard at its start.
    /// </summary>
    public static void AddLooped(float[] loop, int at, Tone tone, float gain = 1f, int seed = 1)
    {
        Check(tone, DefaultSampleRate);
        if (loop.Length > 0) Add(loop, ((at % loop.Length) + loop.Length) % loop.Length, tone, gain, DefaultSampleRate, seed);
    }

    // Adds the note into `into` from `at` on, wrapping at its end.
    private static void Add(float[] into, int at, Tone tone, float gain, int sampleRate, int seed)
    {
        int count = (int)MathF.Round(tone.Seconds * sampleRate);
        float f0 = tone.Frequency;
        float f1 = float.IsNaN(tone.EndFrequency) ? f0 : tone.EndFrequency;
        bool exponential = f0 > 0f && f1 > 0f;
        float limit = MathF.Min(tone.BandLimit, 0.45f * sampleRate);
        // A held note repeats one period: its partials are added up once, into a table read at the note's phase.
        float[]? period = f0 == f1 && tone.Wave is Waveform.Square or Waveform.Triangle or Waveform.Saw ? Period(tone.Wave, f0, limit) : null;
        double phase = 0;
        uint rng = (uint)seed * 2654435761u | 1u;
        float held = NextNoise(ref rng);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            float freq = f0 == f1 ? f0 : exponential ? f0 * MathF.Pow(f1 / f0, u) : f0 + (f1 - f0) * u;
            double next = phase + freq / sampleRate;
            float p = (float)(next - Math.Floor(next));
            if (tone.Wave == Waveform.Noise && (Math.Floor(next) != Math.Floor(phase) || freq <= 0f || freq >= sampleRate))
                held = NextNoise(ref rng);
            phase = next;
            float wave = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Noise => held,
                _ when period is not null => Read(period, p),
                _ => Partials(tone.Wave, p, freq, limit),
            };
            into[at] += wave * tone.Volume * gain * Envelope(tone, t, count / (float)sampleRate);
            if (++at == into.Length) at = 0;
        }
    }

    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Must be finite and not negative.");
        return new float[(int)MathF.Round(seconds * sampleRate)];
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int total = 0;
        foreach (var p in parts) total += p.Length;
        var result = new float[total];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }
        return result;
    }

    /// <summary>The parts played together from the same start; as long as the longest part.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int longest = 0;
        foreach (var p in parts) longest = Math.Max(longest, p.Length);
        var result = new float[longest];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) result[i] += p[i];
        return result;
    }

    /// <summary>Wraps samples as a clip, scaling them down when any sample would go beyond [-1, 1].</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 1f)
        {
            float k = 1f / peak;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Notes one after another as one clip.</summary>
    public static AudioClip Sequence(string name, params Tone[] tones)
    {
        var parts = new float[tones.Length][];
        for (int i = 0; i < tones.Length; i++) parts[i] = Render(tones[i], DefaultSampleRate, i + 1);
        return ToClip(name, Concat(parts));
    }

    // Band-limited shapes ring past each jump by up to 9% of its height (Gibbs), so past 1 by 0.18; scaled back within it.
    private const float Overshoot = 1f / 1.18f;

    /// <summary>
    /// One sample of a square (odd partials, 1/k), triangle (odd, 1/k²) or saw (all, 1/k) at phase p, from the partials
    /// below <paramref name="limit"/>; the top ones fade out so a sweep brings them in and out without a step.
    /// </summary>
    private static float Partials(Waveform wave, float p, float freq, float limit)
    {
        if (freq <= 0f) return 0f;
        int count = Math.Min((int)(limit / freq), 4000);
        var (s1, c1) = Math.SinCos(2.0 * Math.PI * p);
        double sPrev = 0, s = s1, cPrev = 1, c = c1, sum = 0;
        bool odd = wave != Waveform.Saw;
        for (int k = 1; k <= count; k++)
        {
            if (!odd || (k & 1) == 1)
            {
                double x = k * freq / limit;
                double w = x <= 0.7 ? 1.0 : 0.5 * (1.0 + Math.Cos(Math.PI * (x - 0.7) / 0.3));
                sum += wave switch
                {
                    Waveform.Triangle => w * c / ((double)k * k),
                    _ => w * s / k,
                };
            }
            double sNext = 2 * c1 * s - sPrev, cNext = 2 * c1 * c - cPrev;
            sPrev = s;
            s = sNext;
            cPrev = c;
            c = cNext;
        }
        return wave switch
        {
            Waveform.Square => (float)(4.0 / Math.PI * sum) * Overshoot,
            Waveform.Triangle => (float)(8.0 / (Math.PI * Math.PI) * sum),
            _ => (float)(-2.0 / Math.PI * sum) * Overshoot,
        };
    }

    private const int PeriodSamples = 2048;

    private static float[] Period(Waveform wave, float freq, float limit)
    {
        var table = new float[PeriodSamples + 1];
        for (int i = 0; i < PeriodSamples; i++) table[i] = Partials(wave, i / (float)PeriodSamples, freq, limit);
        table[PeriodSamples] = table[0];
        return table;
    }

    private static float Read(float[] period, float p)
    {
        float x = p * PeriodSamples;
        int k = Math.Min((int)x, PeriodSamples - 1);
        return period[k] + (period[k + 1] - period[k]) * (x - k);
    }

    /// <summary>Scales samples in place by a factor.</summary>
    public static float[] Scale(float[] samples, float factor)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= factor;
        return samples;
    }

    private static float Envelope(Tone tone, float t, float total)
    {
        float a = tone.Attack > 0f ? MathF.Min(1f, t / tone.Attack) : 1f;
        float d = tone.Decay > 0f ? MathF.Exp(-tone.Decay * MathF.Max(0f, t - tone.Attack)) : 1f;
        float r = tone.Release > 0f ? Math.Clamp((total - t) / tone.Release, 0f, 1f) : 1f;
        return a * d * r;
    }

    // xorshift32 mapped to [-1, 1]
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static void Check(Tone tone, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        if (!Enum.IsDefined(tone.Wave)) throw new ArgumentOutOfRangeException(nameof(tone), tone.Wave, "Unknown waveform.");
        if (!float.IsFinite(tone.Seconds) || tone.Seconds < 0f) throw new ArgumentOutOfRangeException(nameof(tone), tone.Seconds, "Seconds must be finite and not negative.");
        if (!float.IsFinite(tone.Frequency) || tone.Frequency < 0f) throw new ArgumentOutOfRangeException(nameof(tone), tone.Frequency, "Frequency must be finite and not negative.");
        if (!float.IsNaN(tone.EndFrequency) && (!float.IsFinite(tone.EndFrequency) || tone.EndFrequency < 0f))
            throw new ArgumentOutOfRangeException(nameof(tone), tone.EndFrequency, "End frequency must be finite and not negative.");
        if (!(tone.Volume >= 0f && tone.Volume <= 1f)) throw new ArgumentOutOfRangeException(nameof(tone), tone.Volume, "Volume must be in [0, 1].");
        if (!(tone.BandLimit > 0f) || !float.IsFinite(tone.BandLimit)) throw new ArgumentOutOfRangeException(nameof(tone), tone.BandLimit, "Band limit must be positive.");
        if (!(tone.Attack >= 0f) || !(tone.Decay >= 0f) || !(tone.Release >= 0f) || !float.IsFinite(tone.Attack + tone.Decay + tone.Release))
            throw new ArgumentOutOfRangeException(nameof(tone), "Attack, decay and release must be finite and not negative.");
    }
}
