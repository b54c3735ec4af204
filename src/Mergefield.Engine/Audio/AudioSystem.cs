using Mergefield.Engine.Mathematics;

namespace Mergefield.Engine.Audio;

/// <summary>The world's sound: the output device, every audio source in the world, and the variation of each start.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();

    // A stream of its own, so a sound started or not never moves the world's random numbers (a battle replays the same).
    private readonly GameRandom _variation;

    public AudioSystem(IAudioOutput output, int seed)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
        _variation = new GameRandom(VariationSeed(seed));
    }

    public IAudioOutput Output { get; }

    /// <summary>Every source attached to a live object, in the order they were added.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Sends one effect to the output with its own slight change of pitch and level.</summary>
    public void PlayOneShot(AudioClip clip, float volume) => Output.PlayOneShot(clip, volume, SoundVariation.Draw(_variation, clip.Mix));

    /// <summary>The variation stream's seed: a fixed scramble of the world's, different for every world seed.</summary>
    public static int VariationSeed(int seed) => unchecked((int)(((uint)seed * 0x9E3779B1u) ^ 0x5EEDA0D1u));

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Called by the host after the frame: ends voices whose clip ran out and lets the output pump.</summary>
    internal void EndFrame()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].CheckVoiceEnded();
        Output.EndFrame();
    }
}
