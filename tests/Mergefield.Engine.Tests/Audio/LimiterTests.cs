/*
 * Checks a limiter by feeding it samples and reading back the same buffer, which Process
 * overwrites. One test drives it far over the ceiling and watches level and gain; the other stays
 * under and expects the exact input, late by Latency samples. The limiter carries its state
 * between calls, so a signal can be fed in pieces.
 */
using Mergefield.Engine.Audio;

namespace Mergefield.Engine.Tests.Audio;

public class LimiterTests
{
    [Fact]
    public void No_sample_leaves_above_the_ceiling_and_the_gain_moves_without_jumps()
    {
        var limiter = new Limiter(-1f, 44100);
        var random = new Random(3);
        var signal = new float[44100 * 2];
        for (int i = 0; i < signal.Length; i++)
        {
            // Bursts of up to 8 times the ceiling, some a single sample long, over a quieter bed.
            float burst = (i / 2000) % 3 == 0 ? 8f : i % 997 == 0 ? 6f : 0.3f;
            signal[i] = burst * (float)(random.NextDouble() * 2 - 1);
        }
        float ceiling = limiter.Ceiling, lastGain = 1f, largestJump = 0f;
        // Blocks of one sample let Gain be read after each sample; a longer block would hide jumps
        // inside it.
        var block = new float[1];
        foreach (var x in signal)
        {
            block[0] = x;
            limiter.Process(block);
            Assert.True(MathF.Abs(block[0]) <= ceiling * 1.0001f, $"{block[0]} over {ceiling}");
            largestJump = MathF.Max(largestJump, MathF.Abs(limiter.Gain - lastGain));
            lastGain = limiter.Gain;
        }
        // The gain falls over the look-ahead window (88 samples), never in one go.
        Assert.True(largestJump < 0.02f, $"gain jumped by {largestJump}");
    }

    [Fact]
    public void A_signal_under_the_ceiling_comes_out_unchanged_only_delayed()
    {
        var limiter = new Limiter(-1f, 44100);
        var signal = Enumerable.Range(0, 4410).Select(i => 0.8f * MathF.Sin(i * 0.05f)).ToArray();
        // Copied because Process works in place and the loop below still needs the input. The 0.8
        // peak stays under -1 dB, about 0.891.
        var output = signal.ToArray();
        limiter.Process(output);
        for (int i = limiter.Latency; i < output.Length; i++) Assert.Equal(signal[i - limiter.Latency], output[i]);
    }
}
