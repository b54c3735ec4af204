using Mergefield.Engine.Mathematics;

namespace Mergefield.Engine.Audio;

/// <summary>The slight pitch and level change of one start of a clip: a playback rate and a gain, both near 1.</summary>
public readonly record struct SoundVariation(float Pitch, float Gain)
{
    public static readonly SoundVariation None = new(1f, 1f);

    /// <summary>Two draws from <paramref name="random"/> for every start, whatever the spreads, so the stream stays in step.</summary>
    public static SoundVariation Draw(GameRandom random, ClipMix mix)
    {
        float pitch = random.Range(-1f, 1f), gain = random.Range(-1f, 1f);
        return new SoundVariation(MathF.Pow(2f, pitch * mix.PitchSpread / 12f), MathF.Pow(10f, gain * mix.GainSpread / 20f));
    }
}
