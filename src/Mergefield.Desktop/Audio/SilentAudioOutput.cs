using Mergefield.Engine.Audio;

namespace Mergefield.Desktop.Audio;

/// <summary>Used when the machine has no audio device: sounds are accepted and dropped.</summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    private int _nextVoice = 1;

    public int Played { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume, SoundVariation variation) => Played++;
    public int StartMusic(AudioClip clip, float volume, bool loop) => _nextVoice++;
    public void SetMusicVolume(int voice, float volume) { }
    public void StopMusic(int voice) { }
}
