namespace Mergefield.Engine.Audio;

/// <summary>
/// The melody of a sound: its pitch every 10 ms, found from how the waveform repeats (a cumulative-mean
/// difference of the signal against itself shifted, the lag where it first dips being one period).
/// </summary>
public static class PitchTrack
{
    private const int Frame = 1024;
    private const float Threshold = 0.15f;

    /// <summary>Semitones above A4 every 10 ms; NaN where the sound is quiet or has no clear pitch.</summary>
    public static float[] Of(ReadOnlySpan<float> samples, int sampleRate, float lowestHz = 150f, float highestHz = 3000f)
    {
        int hop = sampleRate / 100, maxLag = (int)(sampleRate / lowestHz), minLag = Math.Max(2, (int)(sampleRate / highestHz));
        int frames = Math.Max(0, (samples.Length - Frame - maxLag) / hop + 1);
        var energy = new double[frames];
        double loudest = 0;
        for (int f = 0; f < frames; f++)
        {
            double e = 0;
            for (int j = 0; j < Frame; j++) e += (double)samples[f * hop + j] * samples[f * hop + j];
            energy[f] = e;
            loudest = Math.Max(loudest, e);
        }
        var contour = new float[frames];
        var d = new double[maxLag + 1];
        for (int f = 0; f < frames; f++)
        {
            contour[f] = float.NaN;
            if (energy[f] < loudest * 1e-3) continue; // 30 dB under the loudest frame
            var x = samples.Slice(f * hop, Frame + maxLag);
            for (int lag = 1; lag <= maxLag; lag++)
            {
                double sum = 0;
                for (int j = 0; j < Frame; j++)
                {
                    double diff = x[j] - x[j + lag];
                    sum += diff * diff;
                }
                d[lag] = sum;
            }
            double running = 0;
            int found = -1;
            for (int lag = 1; lag <= maxLag; lag++)
            {
                running += d[lag];
                d[lag] = running > 0 ? d[lag] * lag / running : 1;
            }
            for (int lag = minLag; lag < maxLag; lag++)
            {
                if (d[lag] >= Threshold) continue;
                while (lag + 1 < maxLag && d[lag + 1] < d[lag]) lag++;
                found = lag;
                break;
            }
            if (found < 0) continue;
            double a = d[found - 1], b = d[found], c = d[found + 1], denominator = a - 2 * b + c;
            double period = found + (denominator != 0 ? 0.5 * (a - c) / denominator : 0);
            contour[f] = (float)(12 * Math.Log2(sampleRate / period / 440.0));
        }
        return contour;
    }

    /// <summary>
    /// How differently two melodies move, in semitones: each contour's pitched frames spread over the same 32 points,
    /// its own mean taken away (a melody sung higher is the same melody), then the root mean square of the difference.
    /// </summary>
    public static float ShapeDistance(float[] a, float[] b)
    {
        var x = Shape(a);
        var y = Shape(b);
        double sum = 0;
        for (int i = 0; i < x.Length; i++) sum += (x[i] - y[i]) * (x[i] - y[i]);
        return (float)Math.Sqrt(sum / x.Length);
    }

    /// <summary>The pitched frames of a contour at 32 evenly spread points, mean taken away.</summary>
    public static float[] Shape(float[] contour, int points = 32)
    {
        var pitched = contour.Where(v => !float.IsNaN(v)).ToArray();
        var shape = new float[points];
        if (pitched.Length == 0) return shape;
        for (int i = 0; i < points; i++) shape[i] = pitched[(int)((long)i * pitched.Length / points)];
        float mean = shape.Average();
        for (int i = 0; i < points; i++) shape[i] -= mean;
        return shape;
    }
}
