namespace Mergefield.Engine.Audio;

/// <summary>
/// Where sound goes: the window plays it through its audio device, tests record it.
/// One-shots are fire and forget and may overlap; music voices are long-lived and addressed by the id
/// that <see cref="StartMusic"/> returns. Volumes are already in [0, 1] with mute applied.
/// </summary>
public interface IAudioOutput
{
    /// <summary>One effect, with the pitch and level change drawn for this start.</summary>
    void PlayOneShot(AudioClip clip, float volume, SoundVariation variation);

    /// <summary>Starts a music voice and returns its id (never 0).</summary>
    int StartMusic(AudioClip clip, float volume, bool loop);

    void SetMusicVolume(int voice, float volume);

    /// <summary>Stops a music voice; unknown or already stopped ids are ignored.</summary>
    void StopMusic(int voice);

    /// <summary>Called once at the end of every world step (1/60 s of play).</summary>
    void EndFrame() { }
}
