using Mergefield.Engine.Audio;
using static Mergefield.Engine.Audio.ToneSynth;
using static Mergefield.Game.Content.SoundParts;

namespace Mergefield.Game.Content;

/// <summary>
/// The background music: sixteen bars at 120 beats a minute (32 s) of a plucked tune over soft chords, a bass and a
/// light beat. Every note is laid into a ring, so the notes still ringing at the end carry on at the start and the
/// loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const float Beat = 0.5f;
    private const int BeatsPerBar = 4;

    // C, G, Am, F twice, then F, G, Em, Am, F, G, C, C: the chord of each bar as its three notes (Hz).
    private static readonly float[][] Chords =
    {
        C, G, Am, F, C, G, Am, F,
        F, G, Em, Am, F, G, C, C,
    };

    private static float[] C => new[] { 261.6f, 329.6f, 392.0f };
    private static float[] G => new[] { 246.9f, 293.7f, 392.0f };
    private static float[] Am => new[] { 220.0f, 261.6f, 329.6f };
    private static float[] F => new[] { 220.0f, 261.6f, 349.2f };
    private static float[] Em => new[] { 246.9f, 329.6f, 392.0f };

    // The tune, a bar a line: note name and length in eighths; "r" is a rest.
    private static readonly string[] Tune =
    {
        "E5 2 G5 2 C6 2 G5 2", "D5 2 G5 2 B5 3 r 1", "C6 2 B5 1 A5 1 E5 2 A5 2", "F5 2 A5 2 C6 2 A5 1 G5 1",
        "E5 1 F5 1 G5 2 E5 2 C5 2", "D5 2 B4 2 D5 2 G5 2", "A5 3 G5 1 E5 2 C5 2", "F5 2 E5 2 D5 2 r 2",
        "A5 2 C6 2 F6 2 C6 2", "B5 2 D6 2 G6 3 r 1", "G5 2 B5 2 E6 2 B5 2", "C6 2 A5 2 E5 2 A5 2",
        "F5 1 G5 1 A5 2 C6 2 A5 2", "G5 1 A5 1 B5 2 D6 2 B5 2", "C6 3 B5 1 G5 2 E5 2", "C5 4 r 4",
    };

    public static int Bars => Chords.Length;

    public static float Seconds => Bars * BeatsPerBar * Beat;

    public static float[] Render()
    {
        var loop = new float[(int)MathF.Round(Seconds * DefaultSampleRate)];
        for (int bar = 0; bar < Bars; bar++)
        {
            float start = bar * BeatsPerBar * Beat;
            Chord(loop, start, Chords[bar]);
            Bass(loop, start, Chords[bar][0] / 2f, Chords[bar][2] / 2f);
            Drums(loop, start, bar);
            Melody(loop, start, Tune[bar]);
        }
        return loop;
    }

    private static void Chord(float[] loop, float start, float[] notes)
    {
        foreach (var hz in notes)
            Lay(loop, start, T(Waveform.Triangle, hz, BeatsPerBar * Beat + 0.3f, 0.06f, attack: 0.25f, release: 0.5f, band: 1800));
    }

    private static void Bass(float[] loop, float start, float root, float fifth)
    {
        var note = T(Waveform.Triangle, root, 0.45f, 0.22f, decay: 3, attack: 0.01f, release: 0.1f, band: 1200);
        Lay(loop, start, note);
        Lay(loop, start + 2 * Beat, note);
        Lay(loop, start + 3.5f * Beat, T(Waveform.Triangle, fifth, 0.4f, 0.18f, decay: 4, attack: 0.01f, release: 0.1f, band: 1200));
    }

    private static void Drums(float[] loop, float start, int bar)
    {
        var kick = T(Waveform.Sine, 110, 0.16f, 0.35f, end: 45, decay: 16, attack: 0.002f, release: 0.04f);
        var snare = T(Waveform.Noise, 2500, 0.12f, 0.09f, decay: 28, attack: 0.001f, release: 0.03f);
        Lay(loop, start, kick);
        Lay(loop, start + 2 * Beat, kick);
        Lay(loop, start + Beat, snare, seed: bar + 1);
        Lay(loop, start + 3 * Beat, snare, seed: bar + 1);
        for (int eighth = 0; eighth < 2 * BeatsPerBar; eighth++)
            Lay(loop, start + eighth * Beat / 2, T(Waveform.Noise, 9000, 0.04f, eighth % 2 == 1 ? 0.05f : 0.025f, decay: 90,
                attack: 0.0005f, release: 0.01f), seed: bar * 8 + eighth + 100);
    }

    private static void Melody(float[] loop, float start, string bar)
    {
        var words = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float at = start;
        for (int i = 0; i + 1 < words.Length; i += 2)
        {
            float seconds = int.Parse(words[i + 1], System.Globalization.CultureInfo.InvariantCulture) * Beat / 2;
            if (words[i] != "r")
            {
                float hz = Hz(words[i]);
                Lay(loop, at, T(Waveform.Triangle, hz, seconds + 0.15f, 0.16f, decay: 3.5f, attack: 0.004f, release: 0.12f, band: 5000));
                Lay(loop, at, T(Waveform.Sine, hz * 2, seconds * 0.5f + 0.05f, 0.03f, decay: 8, attack: 0.004f, release: 0.05f));
            }
            at += seconds;
        }
    }

    private static void Lay(float[] loop, float seconds, Tone note, int seed = 1) =>
        AddLooped(loop, (int)MathF.Round(seconds * DefaultSampleRate), note, seed: seed);

    /// <summary>The frequency of a note name such as "C5" or "F#4" (A4 = 440 Hz).</summary>
    public static float Hz(string name)
    {
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C
        int semitone = steps[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        int octave = name[i] - '0';
        int fromA4 = semitone + 12 * (octave - 4) - 9;
        return 440f * MathF.Pow(2f, fromA4 / 12f);
    }
}
