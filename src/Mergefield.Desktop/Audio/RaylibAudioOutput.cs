/*
 * Turns clips into Raylib sounds and plays them as one-shots or as music voices known by number.
 * Get converts a clip on first use and caches the result; PlayOneShot rotates through the cached
 * aliases, while StartMusic loads a separate alias that StopMusic or Dispose unloads. EndFrame has
 * to be called regularly, because it restarts looping music and frees voices that have ended.
 */
using Mergefield.Engine.Audio;
using Raylib_cs;

namespace Mergefield.Desktop.Audio;

/// <summary>
/// Plays clips through the audio device. Each clip becomes a Raylib sound once, with a few aliases so the same
/// effect can overlap itself; music voices get their own alias and are restarted at the end of a frame when looping.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int OneShotVoices = 4;

    /// <summary>
    /// Keyed by reference: two clip objects with equal samples get separate sounds.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, MusicVoice> _music = new();
    private readonly List<int> _ended = new();
    private int _nextVoice = 1;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.SampleCount == 0) return;
        var c = Get(clip);
        // The first idle alias, else the one started longest ago.
        int pick = -1;
        for (int i = 0; i < c.Aliases.Length; i++)
        {
            // The search starts at Next and wraps: with Next at 2 and aliases 2 and 3 busy, it
            // picks 0 and leaves Next at 1.
            int k = (c.Next + i) % c.Aliases.Length;
            if (!Raylib.IsSoundPlaying(c.Aliases[k])) { pick = k; break; }
        }
        if (pick < 0) pick = c.Next;
        c.Next = (pick + 1) % c.Aliases.Length;
        var s = c.Aliases[pick];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    public int StartMusic(AudioClip clip, float volume, bool loop)
    {
        // An empty clip still uses up a number but gets no entry in _music, so later volume and
        // stop calls for it do nothing.
        int id = _nextVoice++;
        if (clip.SampleCount == 0) return id;
        var c = Get(clip);
        var alias = Raylib.LoadSoundAlias(c.Source);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        _music[id] = new MusicVoice(alias, loop);
        return id;
    }

    public void SetMusicVolume(int voice, float volume)
    {
        if (_music.TryGetValue(voice, out var m)) Raylib.SetSoundVolume(m.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void StopMusic(int voice)
    {
        if (!_music.Remove(voice, out var m)) return;
        Raylib.StopSound(m.Sound);
        Raylib.UnloadSoundAlias(m.Sound);
    }

    public void EndFrame()
    {
        foreach (var (id, m) in _music)
        {
            if (Raylib.IsSoundPlaying(m.Sound)) continue;
            if (m.Loop) Raylib.PlaySound(m.Sound);
            else _ended.Add(id);
        }
        // Stopping waits until the walk over _music is done, because StopMusic removes entries
        // from it.
        for (int i = 0; i < _ended.Count; i++) StopMusic(_ended[i]);
        _ended.Clear();
    }

    private ClipSounds Get(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var c)) return c;
        var pcm = new short[clip.SampleCount];
        var src = clip.Samples;
        // Samples are scaled so that 1.0 becomes 32767 and -1.0 becomes -32767; louder ones are
        // clamped, as a plain cast to short would wrap around.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(src[i] * 32767f), -32768, 32767);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        var aliases = new Sound[OneShotVoices];
        // Slot 0 is the source itself, so four voices need only three aliases.
        aliases[0] = sound;
        for (int i = 1; i < aliases.Length; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
        c = new ClipSounds(sound, aliases);
        _clips[clip] = c;
        return c;
    }

    public void Dispose()
    {
        // Music aliases share sample data with the cached sounds, so they are unloaded before
        // their sources.
        foreach (var m in _music.Values)
        {
            Raylib.StopSound(m.Sound);
            Raylib.UnloadSoundAlias(m.Sound);
        }
        _music.Clear();
        foreach (var c in _clips.Values)
        {
            // Starts at 1 because slot 0 is the source, which must be unloaded once, and after its
            // aliases.
            for (int i = 1; i < c.Aliases.Length; i++) Raylib.UnloadSoundAlias(c.Aliases[i]);
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
    }

    private sealed class ClipSounds(Sound source, Sound[] aliases)
    {
        public Sound Source { get; } = source;
        public Sound[] Aliases { get; } = aliases;
        public int Next;
    }

    private readonly record struct MusicVoice(Sound Sound, bool Loop);
}
