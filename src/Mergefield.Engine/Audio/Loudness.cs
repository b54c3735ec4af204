namespace Mergefield.Engine.Audio;

/// <summary>
/// How loud a sound is to the ear, measured as broadcast loudness meters weight it (K-weighting: little below
/// 60 Hz, 4 dB more above 2 kHz), in LUFS. A short effect is measured over its loudest 100 ms, so a 40 ms tick
/// counts for less than a 100 ms one of the same level, as the ear hears it.
/// </summary>
public static class Loudness
{
    public const float WindowSeconds = 0.1f;

    /// <summary>The loudest 100 ms (10 ms apart); a clip shorter than that counts as padded with silence.</summary>
    public static float Loudest(ReadOnlySpan<float> samples, int sampleRate)
    {
        var k = KWeighted(samples, sampleRate);
        int window = (int)(WindowSeconds * sampleRate), hop = Math.Max(1, sampleRate / 100);
        double best = 0;
        for (int start = 0; start == 0 || start + window <= k.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < Math.Min(start + window, k.Length); i++) sum += (double)k[i] * k[i];
            best = Math.Max(best, sum / window);
        }
        return Lufs(best);
    }

    /// <summary>Over the whole sound (music: one pass of its loop).</summary>
    public static float Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0) return float.NegativeInfinity;
        var k = KWeighted(samples, sampleRate);
        double sum = 0;
        foreach (var v in k) sum += (double)v * v;
        return Lufs(sum / k.Length);
    }

    /// <summary>The highest sample, in dB of full scale.</summary>
    public static float PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        return Db(peak);
    }

    public static float Db(float linear) => linear > 0f ? 20f * MathF.Log10(linear) : float.NegativeInfinity;

    private static float Lufs(double meanSquare) => meanSquare > 0 ? (float)(-0.691 + 10 * Math.Log10(meanSquare)) : float.NegativeInfinity;

    /// <summary>The signal through the two K-weighting filters (a high shelf, then a high pass), at any sample rate.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        var shelf = Biquad.HighShelf(1681.974450955533, 3.999843853973347, 0.7071752369554196, sampleRate);
        var pass = Biquad.HighPass(38.13547087602444, 0.5003270373238773, sampleRate);
        var output = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) output[i] = (float)pass.Next(shelf.Next(samples[i]));
        return output;
    }

    /// <summary>A second-order filter (the common audio cookbook forms), direct form I.</summary>
    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad HighShelf(double hz, double gainDb, double q, int rate)
        {
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), sq = 2 * Math.Sqrt(a) * alpha;
            double a0 = (a + 1) - (a - 1) * cos + sq;
            return new Biquad
            {
                _b0 = a * ((a + 1) + (a - 1) * cos + sq) / a0,
                _b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                _b2 = a * ((a + 1) + (a - 1) * cos - sq) / a0,
                _a1 = 2 * ((a - 1) - (a + 1) * cos) / a0,
                _a2 = ((a + 1) - (a - 1) * cos - sq) / a0,
            };
        }

        public static Biquad HighPass(double hz, double q, int rate)
        {
            double w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            return new Biquad
            {
                _b0 = (1 + cos) / 2 / a0,
                _b1 = -(1 + cos) / a0,
                _b2 = (1 + cos) / 2 / a0,
                _a1 = -2 * cos / a0,
                _a2 = (1 - alpha) / a0,
            };
        }

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
