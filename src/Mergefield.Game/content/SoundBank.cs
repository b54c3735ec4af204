/*
 * Turns tone descriptions into named clips once and holds them in read-only fields. The first read
 * of Shared runs the private constructor, which fills the fields one after another. T describes
 * one tone, Render turns it into samples, Concat and Mix join sample arrays, and ToClip names the
 * result. Note shortens this path for a clip of one tone, Sequence takes several tones at once,
 * and Music builds the two-layer track.
 */
using Mergefield.Engine.Audio;
using static Mergefield.Engine.Audio.ToneSynth;

namespace Mergefield.Game.Content;

/// <summary>
/// Every effect of the game, synthesised once at start-up: short, distinct and soft on the ear.
/// A coin is a bright two-note ding, a merge a rising arpeggio, a hit a thud with a little noise.
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// Lazy lets one thread run the constructor on the first read of Shared, so worlds on different
    /// threads get the same instance. If the constructor throws, Lazy keeps the exception and
    /// throws it again on later reads.
    /// </summary>
    private static readonly Lazy<SoundBank> _shared = new(static () => new SoundBank());

    /// <summary>The clips are pure data, so one set serves every scene and every world of the process.</summary>
    public static SoundBank Shared => _shared.Value;

    /// <summary>
    /// A name added here also needs an assignment in the constructor: a readonly field can't be
    /// filled later, and one left out stays null.
    /// </summary>
    public readonly AudioClip click, spawn, fireball, takedamage, takedamage_bowing, bowing, merge, drop, collect_coin,
        lose, win, coin, newlevel, reward_click, enemy_spawn, machine_destroy, grab_back, warning_lose, animal_die, human_die, music;

    private SoundBank()
    {
        click = Note("click", Waveform.Triangle, 1400, 0.05f, end: 900, vol: 0.35f, decay: 40);
        spawn = ToClip("spawn", Concat(Render(T(Waveform.Sine, 420, 0.07f, 0.4f, end: 620)), Render(T(Waveform.Sine, 660, 0.12f, 0.4f, decay: 18))));
        fireball = ToClip("fireball", Mix(Render(T(Waveform.Noise, 900, 0.16f, 0.35f, end: 300, decay: 16)), Render(T(Waveform.Sine, 160, 0.14f, 0.5f, end: 70, decay: 20))));
        // The noise lasts 0.05 s and has the higher decay, so it is over well before the 0.12 s
        // tone that falls from 180 to 90.
        takedamage = ToClip("takedamage", Mix(Render(T(Waveform.Sine, 180, 0.12f, 0.6f, end: 90, decay: 25)), Render(T(Waveform.Noise, 2200, 0.05f, 0.2f, decay: 60))));
        takedamage_bowing = ToClip("takedamage_bowing", Mix(Render(T(Waveform.Triangle, 520, 0.08f, 0.35f, end: 260, decay: 30)), Render(T(Waveform.Noise, 3000, 0.04f, 0.2f, decay: 70))));
        bowing = Note("bowing", Waveform.Noise, 4000, 0.14f, end: 1200, vol: 0.28f, decay: 18);
        grab_back = ToClip("grab_back", Concat(Render(T(Waveform.Saw, 220, 0.09f, 0.25f, end: 440)), Render(T(Waveform.Saw, 440, 0.09f, 0.25f, end: 180, decay: 12))));
        // Three steps of 0.07 s and a last one of 0.28 s make 0.49 s. win climbs the same four
        // pitches over 0.86 s, so the two differ chiefly in length.
        merge = Sequence("merge", T(Waveform.Triangle, 523, 0.07f, 0.45f), T(Waveform.Triangle, 659, 0.07f, 0.45f), T(Waveform.Triangle, 784, 0.07f, 0.45f), T(Waveform.Sine, 1047, 0.28f, 0.5f, decay: 7));
        drop = Note("drop", Waveform.Sine, 300, 0.08f, end: 150, vol: 0.7f, decay: 30);
        coin = ToClip("coin", Concat(Render(T(Waveform.Square, 988, 0.06f, 0.22f)), Render(T(Waveform.Square, 1319, 0.22f, 0.22f, decay: 12))));
        // Starts on 1319, the pitch on which coin ends, and climbs from there.
        collect_coin = Sequence("collect_coin", T(Waveform.Square, 1319, 0.05f, 0.2f), T(Waveform.Square, 1568, 0.05f, 0.2f), T(Waveform.Square, 2093, 0.25f, 0.2f, decay: 10));
        reward_click = Note("reward_click", Waveform.Square, 1760, 0.04f, vol: 0.18f, decay: 50);
        newlevel = Sequence("newlevel", T(Waveform.Triangle, 392, 0.1f, 0.45f), T(Waveform.Triangle, 523, 0.1f, 0.45f), T(Waveform.Triangle, 659, 0.1f, 0.45f), T(Waveform.Triangle, 784, 0.1f, 0.45f), T(Waveform.Sine, 1047, 0.45f, 0.5f, decay: 4));
        win = Sequence("win", T(Waveform.Triangle, 523, 0.12f, 0.45f), T(Waveform.Triangle, 659, 0.12f, 0.45f), T(Waveform.Triangle, 784, 0.12f, 0.45f), T(Waveform.Triangle, 1047, 0.5f, 0.5f, decay: 3));
        lose = Sequence("lose", T(Waveform.Triangle, 392, 0.2f, 0.45f), T(Waveform.Triangle, 370, 0.2f, 0.45f), T(Waveform.Triangle, 349, 0.2f, 0.45f), T(Waveform.Triangle, 262, 0.6f, 0.45f, decay: 3));
        enemy_spawn = Note("enemy_spawn", Waveform.Saw, 110, 0.25f, end: 160, vol: 0.25f, decay: 6);
        machine_destroy = Note("machine_destroy", Waveform.Noise, 600, 0.5f, end: 80, vol: 0.4f, decay: 5);
        warning_lose = Sequence("warning_lose", T(Waveform.Square, 660, 0.12f, 0.2f), T(Waveform.Square, 440, 0.3f, 0.2f, decay: 6));
        animal_die = Note("animal_die", Waveform.Triangle, 440, 0.35f, end: 110, vol: 0.45f, decay: 5);
        human_die = Note("human_die", Waveform.Triangle, 330, 0.35f, end: 90, vol: 0.45f, decay: 5);
        music = Music();
    }

    /// <summary>
    /// EndFrequency stays NaN unless a caller passes end, so only sliding tones such as click, 1400
    /// to 900, need to name one.
    /// </summary>
    private static Tone T(Waveform wave, float freq, float seconds, float vol, float end = float.NaN, float decay = 0f) =>
        new(wave, freq, seconds) { EndFrequency = end, Volume = vol, Decay = decay };

    /// <summary>
    /// The argument order differs from T: here end comes before vol, there vol comes before end.
    /// Both are floats, so a swapped positional call still compiles; name them, as the calls above
    /// do.
    /// </summary>
    private static AudioClip Note(string name, Waveform wave, float freq, float seconds, float end = float.NaN, float vol = 0.5f, float decay = 0f) =>
        ToClip(name, Render(T(wave, freq, seconds, vol, end, decay)));

    /// <summary>A gentle eight-bar loop: a plucked melody over a soft bass.</summary>
    private static AudioClip Music()
    {
        // 16 notes of 0.3 s make 4.8 s, and so do the 8 bass notes of 0.6 s, so one bass note
        // spans two melody notes. Change the length of both layers together, or one ends before
        // the other.
        float[] melody = { 523, 659, 784, 659, 587, 698, 880, 698, 523, 659, 784, 1047, 988, 784, 659, 587 };
        float[] bass = { 131, 131, 175, 175, 131, 131, 196, 196 };
        var lead = new float[melody.Length][];
        // The last argument runs from 1 to 16, a different one for each note; DefaultSampleRate is
        // written out because it stands before it.
        for (int i = 0; i < melody.Length; i++) lead[i] = Render(T(Waveform.Triangle, melody[i], 0.3f, 0.12f, decay: 6), DefaultSampleRate, i + 1);
        var low = new float[bass.Length][];
        for (int i = 0; i < bass.Length; i++) low[i] = Render(T(Waveform.Sine, bass[i], 0.6f, 0.14f, decay: 2));
        return ToClip("music", Mix(Concat(lead), Concat(low)));
    }
}
