namespace Mergefield.Engine.Audio;

/// <summary>A sound held in memory: mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"Sample {i} of clip '{name}' is not a finite number.", nameof(samples));
        this.Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The mono samples. The mixer reads them while the clip plays, on the sound card's thread: never change them.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>How the mixer plays the clip; set once when the clip is made.</summary>
    public ClipMix Mix
    {
        get => _mix;
        set => _mix = value ?? throw new ArgumentNullException(nameof(value));
    }

    private ClipMix _mix = ClipMix.Default;

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
