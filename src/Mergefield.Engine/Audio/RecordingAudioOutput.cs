namespace Mergefield.Engine.Audio;

/// <summary>One thing the recording output was asked to play.</summary>
public readonly record struct PlayedSound(AudioClip Clip, float Volume, bool IsMusic, bool Loop)
{
    public string Name => Clip.Name;
}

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

/// <summary>Keeps everything played, in order, with its volume: the test and headless stand-in for a sound device.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<PlayedSound> _played = new();
    private readonly List<RecordedMusic> _music = new();
    private int _nextVoice = 1;

    /// <summary>One-shots and music starts, in the order they were asked for.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Music voices started and not yet stopped.</summary>
    public IReadOnlyList<RecordedMusic> Music => _music;

    /// <summary>Names of the one-shots played, in order.</summary>
    public IReadOnlyList<string> OneShotNames
    {
        get
        {
            var names = new List<string>();
            foreach (var p in _played)
                if (!p.IsMusic) names.Add(p.Name);
            return names;
        }
    }

    public void PlayOneShot(AudioClip clip, float volume) => _played.Add(new PlayedSound(clip, volume, false, false));

    public int StartMusic(AudioClip clip, float volume, bool loop)
    {
        int voice = _nextVoice++;
        _played.Add(new PlayedSound(clip, volume, true, loop));
        _music.Add(new RecordedMusic(voice, clip, volume, loop));
        return voice;
    }

    public void SetMusicVolume(int voice, float volume)
    {
        var m = Find(voice);
        if (m is not null) m.Volume = volume;
    }

    public void StopMusic(int voice)
    {
        var m = Find(voice);
        if (m is not null) _music.Remove(m);
    }

    public void Clear() => _played.Clear();

    private RecordedMusic? Find(int voice)
    {
        foreach (var m in _music)
            if (m.Voice == voice) return m;
        return null;
    }
}
