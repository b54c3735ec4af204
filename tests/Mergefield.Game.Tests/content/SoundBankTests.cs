/*
 * Measures the samples of the shared sound bank instead of comparing them with stored audio.
 * Loudness, pitch movement, spectrum and sample steps are computed from each clip, and the limits
 * are set on those numbers, so a sound may be redesigned freely while it stays within them. Heard
 * adds the playing volume and the clip's mix gain to the measured loudness, which makes clips
 * comparable as played.
 */
using Mergefield.Engine.Audio;
using Mergefield.Game.Content;

namespace Mergefield.Game.Tests.Content;

public class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Shared;
    private const int Rate = ToneSynth.DefaultSampleRate;

    /// <summary>
    /// Gains multiply but decibels add, so volume and mix gain are joined first and then added as
    /// one figure.
    /// </summary>
    private static float Heard(AudioClip clip, float volume) => Loudness.Loudest(clip.Samples, clip.SampleRate) + Loudness.Db(volume * clip.Mix.Gain);

    [Fact]
    public void Every_effect_as_played_is_within_6_dB_of_every_other_and_each_is_clean_alone()
    {
        // Clip names serve as keys, so two effects with the same name would make this throw.
        var heard = Bank.Effects.ToDictionary(e => e.Clip.Name, e => Heard(e.Clip, e.Volume));
        float loudest = heard.Values.Max(), softest = heard.Values.Min();
        Assert.True(loudest - softest <= 6f, $"from {softest:0.0} to {loudest:0.0} LUFS: " + string.Join(", ", heard.Select(h => $"{h.Key} {h.Value:0.0}")));
        Assert.All(Bank.Effects, e =>
        {
            var s = e.Clip.Samples;
            Assert.True(Loudness.PeakDb(s) <= -1f, $"{e.Clip.Name} peaks at {Loudness.PeakDb(s):0.0} dBFS");
            // Starts and ends at rest: no click at either end.
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{e.Clip.Name} starts at {s[0]} and ends at {s[^1]}");
        });
    }

    [Fact]
    public void Merge_new_grade_and_win_move_differently()
    {
        var merge = PitchTrack.Of(Bank.merge.Samples, Rate);
        var newGrade = PitchTrack.Of(Bank.newlevel.Samples, Rate);
        var win = PitchTrack.Of(Bank.win.Samples, Rate);
        // Each of the three pairs is checked, since two sounds can both differ from a third and
        // still resemble each other.
        Assert.True(PitchTrack.ShapeDistance(merge, newGrade) > 3f, $"merge and new grade: {PitchTrack.ShapeDistance(merge, newGrade):0.0} semitones");
        Assert.True(PitchTrack.ShapeDistance(merge, win) > 3f, $"merge and win: {PitchTrack.ShapeDistance(merge, win):0.0} semitones");
        Assert.True(PitchTrack.ShapeDistance(newGrade, win) > 3f, $"new grade and win: {PitchTrack.ShapeDistance(newGrade, win):0.0} semitones");

        // The same climb C5-E5-G5-C6 at two paces is one tune to the measure too.
        static float[] Climb(float seconds) => ToneSynth.Concat(new[] { 523f, 659f, 784f, 1047f }
            .Select(hz => ToneSynth.Render(new Tone(Waveform.Triangle, hz, seconds) { Volume = 0.4f })).ToArray());
        // This guards the measure itself: were it to react to pace, the distances above could come
        // from tempo and not from melody.
        Assert.True(PitchTrack.ShapeDistance(PitchTrack.Of(Climb(0.07f), Rate), PitchTrack.Of(Climb(0.12f), Rate)) < 1f);
    }

    [Fact]
    public void Coin_and_warning_sounds_keep_their_partials_in_the_band()
    {
        foreach (var clip in new[] { Bank.coin, Bank.collect_coin, Bank.reward_click, Bank.warning_lose, Bank.refuse })
        {
            // -50 dB is a hundred-thousandth of the energy.
            float above = Spectrum.ShareAboveDb(clip.Samples, Rate, 12000f);
            Assert.True(above < -50f, $"{clip.Name}: {above:0.0} dB of its energy above 12 kHz");
        }
    }

    [Fact]
    public void The_reward_tick_is_softer_and_rarer_than_the_other_effects()
    {
        // Both are taken at volume 1, so the difference comes from the clips and their mix gains
        // alone.
        float tick = Heard(Bank.reward_click, 1f), click = Heard(Bank.click, 1f);
        Assert.InRange(click - tick, 1f, 3f);
        Assert.True(Bank.reward_click.Mix.MinGap >= 0.5f);
    }

    [Fact]
    public void The_music_runs_over_30_s_loops_without_a_seam_and_sits_under_the_effects()
    {
        var m = Bank.music.Samples;
        Assert.True(Bank.music.Length >= 30f, $"{Bank.music.Length} s");
        // From its last sample to its first the wave moves no more than it does from one sample to the next anywhere.
        float largest = 0f;
        // The largest step inside the music is the yardstick for the jump at the loop point.
        for (int i = 1; i < m.Length; i++) largest = MathF.Max(largest, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(MathF.Abs(m[0] - m[^1]) <= largest, $"seam {MathF.Abs(m[0] - m[^1])} against {largest}");
        Assert.True(Loudness.PeakDb(m) <= -1f);
        // As mixed: the effects through their bus, the music under them, near enough to be heard, far enough to stay under.
        float effects = SoundBank.EffectLufs + Loudness.Db(Mixer.EffectsGain), music = Loudness.Integrated(m, Rate);
        // The effects' level comes from the bank's target constant and the bus gain, not from
        // measured clips; the music's is measured over the whole piece.
        Assert.InRange(effects - music, 4f, 10f);
    }
}
