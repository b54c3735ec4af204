namespace Mergefield.Engine.Audio;

/// <summary>One thing the recording output was asked to play.</summary>
public readonly record struct PlayedSound(AudioClip Clip, float Volume, bool IsMusic, bool Loop)
{
    public string Name => Clip.Name;
}

public enum AudioEventKind
{
    OneShot,
    MusicStart,
    MusicVolume,
    MusicStop,
}

/// <summary>One call on the output, stamped with the world step it came in (steps ended before it).</summary>
public readonly record struct AudioEvent(int Step, AudioEventKind Kind, AudioClip? Clip, float Volume, int Voice, bool Loop, SoundVariation Variation);

/// <summary>A music voice that is currently playing on the recording output.</summary>
public sealed class RecordedMusic
{
    internal RecordedMusic(int voice, AudioClip clip, float volume, bool loop)
    {
        Voice = voice;
        Clip = clip;
        Volume = volume;
        Loop = loop;
    }

    public int Voice { get; }
    public AudioClip Clip { get; }
    public float Volume { get; internal set; }
    public bool Loop { get; }
}

/// <summary>
/// Keeps everything played, in order, with its volume and the step it came in: the test and headless stand-in for a
/// sound device, and a recording that <see cref="Mixdown"/> plays back as the window's mixer would.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<RecordedMusic> _music = new();
    private int _nextVoice = 1;

    /// <summary>Every call, in order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Steps ended so far.</summary>
    public int Steps { get; private set; }

    /// <summary>One-shots and music starts, in the order they were asked for.</summary>
    public IReadOnlyList<PlayedSound> Played
    {
        get
        {
            var played = new List<PlayedSound>();
            foreach (var e in _events)
                if (e.Kind is AudioEventKind.OneShot or AudioEventKind.MusicStart)
                    played.Add(new PlayedSound(e.Clip!, e.Volume, e.Kind == AudioEventKind.MusicStart, e.Loop));
            return played;
        }
    }

    /// <summary>Music voices started and not yet stopped.</summary>
    public IReadOnlyList<RecordedMusic> Music => _music;

    /// <summary>Names of the one-shots played, in order.</summary>
    public IReadOnlyList<string> OneShotNames
    {
        get
        {
            var names = new List<string>();
            foreach (var e in _events)
                if (e.Kind == AudioEventKind.OneShot) names.Add(e.Clip!.Name);
            return names;
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, SoundVariation variation) =>
        _events.Add(new AudioEvent(Steps, AudioEventKind.OneShot, clip, volume, 0, false, variation));

    public int StartMusic(AudioClip clip, float volume, bool loop)
    {
        int voice = _nextVoice++;
        _events.Add(new AudioEvent(Steps, AudioEventKind.MusicStart, clip, volume, voice, loop, SoundVariation.None));
        _music.Add(new RecordedMusic(voice, clip, volume, loop));
        return voice;
    }

    public void SetMusicVolume(int voice, float volume)
    {
        var m = Find(voice);
        if (m is null) return;
        m.Volume = volume;
        _events.Add(new AudioEvent(Steps, AudioEventKind.MusicVolume, m.Clip, volume, voice, m.Loop, SoundVariation.None));
    }

    public void StopMusic(int voice)
    {
        var m = Find(voice);
        if (m is null) return;
        _music.Remove(m);
        _events.Add(new AudioEvent(Steps, AudioEventKind.MusicStop, m.Clip, 0f, voice, m.Loop, SoundVariation.None));
    }

    public void EndFrame() => Steps++;

    /// <summary>Forgets what was played (the step count and the playing music stay).</summary>
    public void Clear() => _events.Clear();

    private RecordedMusic? Find(int voice)
    {
        foreach (var m in _music)
            if (m.Voice == voice) return m;
        return null;
    }
}
