using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Audio;

/// <summary>
/// Plays clips through the world's audio output. <see cref="PlayOneShot"/> fires an effect that may overlap
/// others; <see cref="Play"/> starts the source's own clip as a music voice (looping when <see cref="Loop"/> is set)
/// that follows later volume and mute changes. A disabled, inactive or muted source plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private bool _voiceLoops;
    private float _voiceEndsAt;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Start <see cref="Clip"/> with <see cref="Play"/> each time the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Volume in [0, 1]; values outside are clamped, NaN counts as silence.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            RefreshVoice();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVoice();
        }
    }

    /// <summary>True while the clip started by <see cref="Play"/> is sounding (one-shots are not counted).</summary>
    public bool IsPlaying => _voice != 0;

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays an effect at <see cref="Volume"/> × <paramref name="volumeScale"/> without stopping what this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || _mute || !IsActiveAndEnabled) return;
        float v = Mathx.Clamp01(_volume * (float.IsNaN(volumeScale) ? 0f : volumeScale));
        World.Audio.PlayOneShot(oneShot, v);
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing what this source played with Play before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled) return;
        // A muted source keeps its place in the music, silently, so unmuting brings it back.
        _voice = World.Audio.Output.StartMusic(Clip, EffectiveVolume, Loop);
        _voiceLoops = Loop;
        _voiceEndsAt = World.Time.UnscaledTime + Clip.Length;
    }

    public void Stop()
    {
        if (_voice == 0) return;
        int voice = _voice;
        _voice = 0;
        World.Audio.Output.StopMusic(voice);
    }

    /// <summary>Ends a voice that was not looping once its clip has run out.</summary>
    internal void CheckVoiceEnded()
    {
        if (_voice != 0 && !_voiceLoops && World.Time.UnscaledTime >= _voiceEndsAt) Stop();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnAttachedToWorld() => World.Audio.Register(this);

    protected internal override void OnDetachedFromWorld()
    {
        Stop();
        World.Audio.Unregister(this);
    }

    // A copy never shares the original's voice.
    protected internal override void OnCloned() => _voice = 0;

    private void RefreshVoice()
    {
        if (_voice != 0) World.Audio.Output.SetMusicVolume(_voice, EffectiveVolume);
    }
}
