namespace Mergefield.Engine.Audio;

/// <summary>
/// How the mixer plays one clip: its level, how many copies may sound at once and how soon another may start, how much
/// each start varies, and which cues it stands in for when they come together.
/// </summary>
public sealed record ClipMix
{
    public static readonly ClipMix Default = new();

    private readonly float _gain = 1f, _minGap = 0.05f, _pitchSpread = 0.4f, _gainSpread = 1f, _replacesFor = (float)Mixer.TogetherSeconds;
    private readonly int _voices = 3;
    private readonly IReadOnlyList<AudioClip> _replaces = Array.Empty<AudioClip>();

    /// <summary>Level at volume 1. Above 1 for a clip the game plays at a low volume (a drop at 0.06) but that should be heard.</summary>
    public float Gain { get => _gain; init => _gain = Check(value, 0f, 100f, nameof(Gain)); }

    /// <summary>Copies that may sound at once; a further start fades the oldest out.</summary>
    public int Voices { get => _voices; init => _voices = value is >= 1 and <= 16 ? value : throw new ArgumentOutOfRangeException(nameof(Voices), value, "Must be 1 to 16."); }

    /// <summary>Seconds that must pass between two starts; a start sooner than that is dropped.</summary>
    public float MinGap { get => _minGap; init => _minGap = Check(value, 0f, 10f, nameof(MinGap)); }

    /// <summary>Each start is pitched up to this many semitones either way, so copies do not add up in phase.</summary>
    public float PitchSpread { get => _pitchSpread; init => _pitchSpread = Check(value, 0f, 12f, nameof(PitchSpread)); }

    /// <summary>Each start is up to this many dB louder or softer.</summary>
    public float GainSpread { get => _gainSpread; init => _gainSpread = Check(value, 0f, 12f, nameof(GainSpread)); }

    /// <summary>Cues this one replaces when they start together: theirs fade out, and theirs that follow at once are dropped.</summary>
    public IReadOnlyList<AudioClip> Replaces
    {
        get => _replaces;
        init => _replaces = value ?? throw new ArgumentNullException(nameof(Replaces));
    }

    /// <summary>How long after this cue starts the cues it replaces are dropped (a jingle may keep a ticking counter out while it plays).</summary>
    public float ReplacesFor { get => _replacesFor; init => _replacesFor = Check(value, 0f, 10f, nameof(ReplacesFor)); }

    private static float Check(float value, float min, float max, string name) =>
        value >= min && value <= max ? value : throw new ArgumentOutOfRangeException(name, value, $"Must be within {min} to {max}.");
}
