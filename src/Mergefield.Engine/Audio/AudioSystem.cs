namespace Mergefield.Engine.Audio;

/// <summary>The world's sound: the output device and every audio source in the world.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();

    public AudioSystem(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
    }

    public IAudioOutput Output { get; }

    /// <summary>Every source attached to a live object, in the order they were added.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Called by the host after the frame: ends voices whose clip ran out and lets the output pump.</summary>
    internal void EndFrame()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].CheckVoiceEnded();
        Output.EndFrame();
    }
}
