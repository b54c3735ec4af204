using Mergefield.Engine.Audio;
using static Mergefield.Engine.Audio.ToneSynth;

namespace Mergefield.Game.Content;

/// <summary>The few building blocks the game's sounds are made of: a note, a bell, a part placed later in time.</summary>
internal static class SoundParts
{
    public static float[] Note(Waveform wave, float hz, float seconds, float vol = 0.5f, float end = float.NaN, float decay = 0f,
        float attack = 0.005f, float release = 0.02f, float band = 16000f, int seed = 1) =>
        Render(T(wave, hz, seconds, vol, end, decay, attack, release, band), DefaultSampleRate, seed);

    public static Tone T(Waveform wave, float hz, float seconds, float vol = 0.5f, float end = float.NaN, float decay = 0f,
        float attack = 0.005f, float release = 0.02f, float band = 16000f) =>
        new(wave, hz, seconds) { EndFrequency = end, Volume = vol, Decay = decay, Attack = attack, Release = release, BandLimit = band };

    /// <summary>A struck bell: the note and two fainter, quicker partials above it at a bell's (not a string's) ratios.</summary>
    public static float[] Bell(float hz, float seconds, float decay, float vol = 0.5f) => Mix(
        Note(Waveform.Sine, hz, seconds, vol, decay: decay, attack: 0.002f),
        Note(Waveform.Sine, hz * 2.76f, seconds * 0.6f, vol * 0.3f, decay: decay * 1.8f, attack: 0.002f),
        Note(Waveform.Sine, hz * 5.4f, seconds * 0.3f, vol * 0.12f, decay: decay * 3f, attack: 0.002f));

    /// <summary>The part after a pause.</summary>
    public static float[] At(float seconds, float[] part) => Concat(Silence(seconds), part);

    /// <summary>Scales the samples so their loudest 100 ms measure <paramref name="lufs"/>.</summary>
    public static float[] Loud(float[] samples, float lufs) =>
        Scale(samples, MathF.Pow(10f, (lufs - Loudness.Loudest(samples, DefaultSampleRate)) / 20f));
}
