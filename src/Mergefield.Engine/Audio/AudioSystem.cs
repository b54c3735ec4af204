namespace Mergefield.Engine.Audio;

/// <summary>Where sound goes: Raylib in the window, a recording list in tests.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume);
}

public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float length => Samples.Length / (float)SampleRate;
}

/// <summary>Records every sound played, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(string Clip, float Volume)> Played { get; } = new();
    public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip.name, volume));
}

public sealed class AudioSystem
{
    public AudioSystem(IAudioOutput output) => Output = output;
    public IAudioOutput Output { get; }
    internal void EndFrame() { }
}
