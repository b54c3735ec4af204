using Mergefield.Engine.Audio;
using static Mergefield.Engine.Audio.ToneSynth;
using static Mergefield.Game.Content.SoundParts;

namespace Mergefield.Game.Content;

/// <summary>
/// The recipe of every effect, before it is levelled. Each says what happened in its own shape: the three good-news
/// cues move differently (a merge glides up, a new grade rises and sparkles back down, a win calls three times and
/// leaps), the coin sounds are soft bells and buzzes made of partials that stay in the band.
/// </summary>
internal static class SoundCues
{
    // Interface

    public static float[] Click() => Mix(
        Note(Waveform.Sine, 1900, 0.06f, 0.35f, end: 1500, decay: 35, attack: 0.002f, release: 0.02f),
        Note(Waveform.Triangle, 660, 0.08f, 0.4f, decay: 30, attack: 0.002f, release: 0.03f, band: 5000),
        Note(Waveform.Noise, 6000, 0.01f, 0.08f, decay: 200, attack: 0.001f, release: 0.005f));

    public static float[] RewardClick() => Mix(
        Note(Waveform.Triangle, 1175, 0.05f, 0.5f, decay: 60, attack: 0.001f, release: 0.015f, band: 5000),
        Note(Waveform.Sine, 2350, 0.03f, 0.15f, decay: 120, attack: 0.001f, release: 0.01f));

    /// <summary>A low two-note buzz that falls: "no".</summary>
    public static float[] Refuse() => Concat(
        Note(Waveform.Square, 330, 0.11f, 0.5f, decay: 6, attack: 0.004f, release: 0.03f, band: 2500),
        Note(Waveform.Square, 247, 0.2f, 0.5f, decay: 8, attack: 0.004f, release: 0.06f, band: 2000));

    public static float[] WarningLose() => Concat(
        Note(Waveform.Square, 880, 0.13f, 0.5f, decay: 4, attack: 0.004f, release: 0.03f, band: 5000),
        Note(Waveform.Square, 659, 0.13f, 0.5f, decay: 4, attack: 0.004f, release: 0.03f, band: 5000),
        Note(Waveform.Square, 523, 0.3f, 0.5f, decay: 6, attack: 0.004f, release: 0.1f, band: 4000));

    // The board

    public static float[] Spawn() => Mix(
        Note(Waveform.Sine, 380, 0.09f, 0.5f, end: 760, decay: 8, attack: 0.003f),
        At(0.06f, Bell(1320, 0.2f, 14, 0.35f)));

    public static float[] Drop() => Mix(
        Note(Waveform.Sine, 200, 0.11f, 0.6f, end: 110, decay: 30, attack: 0.002f, release: 0.03f),
        Note(Waveform.Noise, 1500, 0.025f, 0.2f, decay: 120, attack: 0.001f, release: 0.01f));

    /// <summary>One glide up from A4 to E6 that blooms into a bell: two become one.</summary>
    public static float[] Merge() => Mix(
        Note(Waveform.Triangle, 440, 0.22f, 0.5f, end: 1320, attack: 0.01f, release: 0.04f, band: 6000),
        At(0.2f, Bell(1320, 0.3f, 9, 0.45f)));

    /// <summary>A quick run up to C7 that sparkles back down to a held C6: something new.</summary>
    public static float[] NewLevel()
    {
        float[] up = { 1047, 1319, 1568, 2093 }, down = { 1760, 1568, 1319, 1175 };
        var parts = new List<float[]>();
        foreach (var hz in up) parts.Add(Note(Waveform.Triangle, hz, 0.06f, 0.45f, decay: 6, attack: 0.003f, release: 0.015f, band: 9000));
        foreach (var hz in down) parts.Add(Bell(hz, 0.09f, 12, 0.45f));
        parts.Add(Mix(Bell(1047, 0.55f, 4, 0.5f), Note(Waveform.Triangle, 1047, 0.55f, 0.2f, decay: 4, release: 0.2f, band: 6000)));
        return Concat(parts.ToArray());
    }

    /// <summary>A brass call: the same note three times, a step down, then a leap a fifth up, held: the battle is won.</summary>
    public static float[] Win() => Concat(
        Brass(523, 0.11f), Brass(523, 0.11f), Brass(523, 0.11f), Brass(466, 0.2f), Brass(784, 0.75f, decay: 2f));

    /// <summary>A slow slide down in three sighs, the last one lower and longer: the battle is lost.</summary>
    public static float[] Lose() => Concat(
        Brass(392, 0.28f, end: 370), Brass(349, 0.28f, end: 330), Brass(311, 0.7f, end: 262, decay: 2f));

    private static float[] Brass(float hz, float seconds, float end = float.NaN, float decay = 1f) => Mix(
        Note(Waveform.Saw, hz, seconds, 0.4f, end: end, decay: decay, attack: 0.02f, release: 0.04f, band: 3500),
        Note(Waveform.Triangle, hz, seconds, 0.3f, end: end, decay: decay, attack: 0.015f, release: 0.04f, band: 6000));

    /// <summary>A drum hit under a horn stab: the fight begins.</summary>
    public static float[] Fight() => Mix(
        Note(Waveform.Sine, 150, 0.35f, 0.6f, end: 50, decay: 9, attack: 0.002f, release: 0.05f),
        Note(Waveform.Noise, 900, 0.09f, 0.25f, decay: 35, attack: 0.001f, release: 0.02f),
        At(0.02f, Mix(
            Note(Waveform.Saw, 220, 0.45f, 0.22f, decay: 3, attack: 0.03f, release: 0.12f, band: 3000),
            Note(Waveform.Saw, 330, 0.45f, 0.18f, decay: 3, attack: 0.03f, release: 0.12f, band: 3000),
            Note(Waveform.Saw, 440, 0.45f, 0.14f, decay: 3, attack: 0.03f, release: 0.12f, band: 3000))),
        At(0.2f, Note(Waveform.Sine, 130, 0.25f, 0.45f, end: 50, decay: 12, attack: 0.002f, release: 0.05f)));

    /// <summary>A shake of coins and two bells: paid.</summary>
    public static float[] Buy() => Mix(
        Note(Waveform.Noise, 7000, 0.06f, 0.25f, decay: 50, attack: 0.001f, release: 0.02f),
        At(0.02f, Bell(1568, 0.1f, 20, 0.4f)),
        At(0.1f, Bell(2093, 0.32f, 9, 0.45f)));

    // Coins

    public static float[] Coin() => Concat(
        Note(Waveform.Square, 988, 0.06f, 0.4f, attack: 0.002f, release: 0.01f, band: 6000),
        Mix(Note(Waveform.Square, 1319, 0.24f, 0.3f, decay: 12, attack: 0.002f, band: 6000), Bell(1319, 0.24f, 12, 0.25f)));

    public static float[] CollectCoin() => Concat(
        Note(Waveform.Square, 1319, 0.055f, 0.35f, attack: 0.002f, release: 0.01f, band: 7000),
        Note(Waveform.Square, 1568, 0.055f, 0.35f, attack: 0.002f, release: 0.01f, band: 7000),
        Mix(Note(Waveform.Square, 2093, 0.3f, 0.25f, decay: 10, attack: 0.002f, band: 7000), Bell(2093, 0.3f, 10, 0.25f)));

    // The battle

    public static float[] Fireball() => Mix(
        Note(Waveform.Noise, 900, 0.16f, 0.35f, end: 300, decay: 16),
        Note(Waveform.Sine, 160, 0.14f, 0.5f, end: 70, decay: 20));

    public static float[] TakeDamage() => Mix(
        Note(Waveform.Sine, 170, 0.15f, 0.6f, end: 80, decay: 18, attack: 0.002f),
        Note(Waveform.Noise, 2500, 0.07f, 0.25f, decay: 40, attack: 0.001f));

    public static float[] TakeDamageBowing() => Mix(
        Note(Waveform.Triangle, 600, 0.12f, 0.45f, end: 250, decay: 22, attack: 0.001f, band: 5000),
        Note(Waveform.Noise, 4000, 0.05f, 0.2f, decay: 60, attack: 0.001f));

    public static float[] Bowing() => Mix(
        Note(Waveform.Noise, 5000, 0.16f, 0.25f, end: 1500, decay: 12, attack: 0.01f),
        Note(Waveform.Triangle, 210, 0.12f, 0.35f, end: 160, decay: 24, attack: 0.001f, band: 4000));

    public static float[] GrabBack() => Mix(
        Note(Waveform.Noise, 3000, 0.18f, 0.25f, end: 800, decay: 10),
        Concat(Note(Waveform.Saw, 220, 0.09f, 0.25f, end: 440, band: 4000), Note(Waveform.Saw, 440, 0.09f, 0.25f, end: 180, decay: 12, band: 4000)));

    public static float[] EnemySpawn() => Mix(
        Note(Waveform.Saw, 110, 0.3f, 0.35f, end: 165, decay: 5, attack: 0.02f, release: 0.06f, band: 3000),
        Note(Waveform.Noise, 400, 0.15f, 0.2f, decay: 20, attack: 0.005f));

    public static float[] Die(float hz) => Mix(
        Note(Waveform.Triangle, hz, 0.4f, 0.5f, end: hz / 4, decay: 5, band: 5000),
        Note(Waveform.Noise, 600, 0.12f, 0.15f, decay: 25));

    public static float[] MachineDestroy() => Note(Waveform.Noise, 600, 0.5f, 0.4f, end: 80, decay: 5);
}
