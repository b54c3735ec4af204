using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mergefield.Engine.Audio;
using Raylib_cs;

namespace Mergefield.Desktop.Audio;

/// <summary>
/// Plays the game's sound through one audio stream that the <see cref="Mixer"/> fills from the sound card's own
/// thread: effects, music (a looping voice with no seam) and the limiters, as <see cref="Mixdown"/> plays a recording.
/// The mixer's rules run in world time, counted here in steps.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // The stream's callback carries no state of its own: it fills from the one output that is open.
    private static Mixer? s_open;

    private readonly Mixer _mixer = new();
    private readonly AudioStream _stream;
    private int _steps;
    private bool _disposed;

    public RaylibAudioOutput()
    {
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, 1);
        Volatile.Write(ref s_open, _mixer);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public Mixer Mixer => _mixer;

    public void PlayOneShot(AudioClip clip, float volume, SoundVariation variation) =>
        _mixer.Play(clip, Math.Clamp(volume, 0f, 1f), variation, _steps * Mixer.StepSeconds);

    public int StartMusic(AudioClip clip, float volume, bool loop) => _mixer.StartMusic(clip, Math.Clamp(volume, 0f, 1f), loop);

    public void SetMusicVolume(int voice, float volume) => _mixer.SetMusicVolume(voice, Math.Clamp(volume, 0f, 1f));

    public void StopMusic(int voice) => _mixer.StopMusic(voice);

    public void EndFrame() => _steps++;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var mixer = Volatile.Read(ref s_open);
            if (mixer is null) output.Clear();
            else mixer.Render(output);
        }
        catch (Exception)
        {
            // Nothing may be thrown into the sound card's thread; a block of silence is the least harm.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Interlocked.CompareExchange(ref s_open, null, _mixer);
    }
}
