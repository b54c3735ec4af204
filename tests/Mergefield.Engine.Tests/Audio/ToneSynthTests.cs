/*
 * Checks the synthesizer that turns Tone descriptions into sample arrays and clips. Render makes
 * one note, Concat and Mix join raw arrays, and ToClip or Sequence ends in an AudioClip. The tests
 * cover length, level, repeatability and refusal of bad input, then measure the spectrum to show
 * that band-limited shapes keep their partials under the limit.
 */
using Mergefield.Engine.Audio;

namespace Mergefield.Engine.Tests.Audio;

public class ToneSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Notes_have_the_asked_length_and_stay_within_their_volume(Waveform wave)
    {
        var tone = new Tone(wave, 440f, 0.2f) { EndFrequency = 880f, Volume = 0.6f, Decay = 8f };
        var samples = ToneSynth.Render(tone, 22050);
        // 0.2 s at 22050 samples a second is 4410 samples.
        Assert.Equal(4410, samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -0.6f, 0.6f));
        // The range check above would also pass on silence, so a lower bound on the peak is
        // needed.
        Assert.True(samples.Max(MathF.Abs) > 0.1f, "should be audible");
        // The fade-out keeps the end from clicking.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"was {MathF.Abs(samples[^1])}");
    }

    [Fact]
    public void Concatenation_adds_lengths_and_mixing_keeps_the_longest_within_range_as_a_clip()
    {
        // With no attack or release the square stands at full level from its first sample, which
        // helps push the sum with the saw past 1.
        var a = ToneSynth.Render(new Tone(Waveform.Square, 220f, 0.1f) { Volume = 1f, Attack = 0f, Release = 0f });
        var b = ToneSynth.Render(new Tone(Waveform.Saw, 330f, 0.3f) { Volume = 1f });
        var gap = ToneSynth.Silence(0.05f);
        Assert.Equal(a.Length + gap.Length + b.Length, ToneSynth.Concat(a, gap, b).Length);

        var mixed = ToneSynth.Mix(a, b);
        Assert.Equal(b.Length, mixed.Length);
        // Mix must leave the sum unscaled, over 1 here; bringing it into range is left to ToClip,
        // checked next.
        Assert.True(mixed.Max(MathF.Abs) > 1f, $"was {mixed.Max(MathF.Abs)}");
        var clip = ToneSynth.ToClip("chord", mixed);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(0.3f, clip.Length, 3);
    }

    [Fact]
    public void Sequences_are_repeatable_and_bad_notes_are_refused()
    {
        // Noise is in the recipe because it is the shape that would differ between renders if its
        // random source were not repeatable.
        Tone[] recipe = { new(Waveform.Noise, 2000f, 0.05f), new(Waveform.Sine, 660f, 0.1f) { EndFrequency = 990f } };
        var first = ToneSynth.Sequence("coin", recipe);
        var second = ToneSynth.Sequence("coin", recipe);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal("coin", first.Name);

        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Render(new Tone(Waveform.Sine, 440f, -1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Render(new Tone(Waveform.Sine, float.NaN, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Render(new Tone(Waveform.Sine, 440f, 1f) { Volume = 2f }));
        // Assert.Throws accepts only the exact type, so the clip must throw ArgumentException
        // itself, not the derived ArgumentOutOfRangeException that Render throws.
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", new[] { 0f, float.NaN }));
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Shapes_with_partials_have_none_above_their_band_so_none_folds_back(Waveform wave)
    {
        // C7 with its partials up to 7 kHz: a plain square of it would carry a seventh of its level at 14.6 kHz and fold the rest back.
        var held = ToneSynth.Render(new Tone(wave, 2093f, 0.5f) { BandLimit = 7000f, Volume = 0.5f });
        // A sweep needs its partials dropped as it climbs: the sixth starts at 6 kHz, inside the
        // band, but would reach 18 kHz by the end.
        var swept = ToneSynth.Render(new Tone(wave, 1000f, 0.5f) { EndFrequency = 3000f, BandLimit = 7000f, Volume = 0.5f });
        var plain = Enumerable.Range(0, held.Length).Select(i => (i * 2093f / 44100f % 1f) < 0.5f ? 0.5f : -0.5f).ToArray();

        // Measuring from 7.5 kHz leaves 500 Hz of margin above the band limit.
        Assert.True(Spectrum.ShareAboveDb(held, 44100, 7500f) < -60f, $"held: {Spectrum.ShareAboveDb(held, 44100, 7500f)} dB");
        Assert.True(Spectrum.ShareAboveDb(swept, 44100, 7500f) < -60f, $"swept: {Spectrum.ShareAboveDb(swept, 44100, 7500f)} dB");
        // The control case: if the measure missed the partials of an unlimited square, the two
        // passes above would prove nothing.
        Assert.True(Spectrum.ShareAboveDb(plain, 44100, 7500f) > -20f, "the measure should see a plain square's upper partials");
    }
}
