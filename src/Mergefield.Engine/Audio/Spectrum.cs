using System.Numerics;

namespace Mergefield.Engine.Audio;

/// <summary>Where a sound's energy lies in frequency (a Hann-windowed transform of the whole sound).</summary>
public static class Spectrum
{
    /// <summary>The share of the energy above <paramref name="hz"/>, in dB (−∞ for none).</summary>
    public static float ShareAboveDb(ReadOnlySpan<float> samples, int sampleRate, float hz)
    {
        var power = Power(samples);
        int n = (power.Length - 1) * 2;
        double above = 0, total = 0;
        for (int k = 0; k < power.Length; k++)
        {
            total += power[k];
            if (k * (double)sampleRate / n > hz) above += power[k];
        }
        return total > 0 && above > 0 ? (float)(10 * Math.Log10(above / total)) : float.NegativeInfinity;
    }

    /// <summary>Power in each frequency bin from 0 to half the sample rate, the sound padded to a power of two.</summary>
    public static double[] Power(ReadOnlySpan<float> samples)
    {
        int n = 1;
        while (n < samples.Length) n <<= 1;
        var x = new Complex[Math.Max(n, 2)];
        for (int i = 0; i < samples.Length; i++)
            x[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, samples.Length - 1)));
        Transform(x);
        var power = new double[x.Length / 2 + 1];
        for (int k = 0; k < power.Length; k++) power[k] = x[k].Magnitude * x[k].Magnitude;
        return power;
    }

    // In-place radix-2 transform.
    private static void Transform(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    var a = x[start + k];
                    var b = x[start + k + length / 2] * w;
                    x[start + k] = a + b;
                    x[start + k + length / 2] = a - b;
                    w *= step;
                }
            }
        }
    }
}
