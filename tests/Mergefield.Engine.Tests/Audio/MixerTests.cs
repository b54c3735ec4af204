using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = Mixer.SampleRate;

    /// <summary>A level held between a 10 ms fade in and a 10 ms fade out: a jump in the mix can only be the mixer's doing.</summary>
    private static AudioClip Held(string name, float seconds, float level = 0.25f, ClipMix? mix = null)
    {
        int n = (int)(seconds * Rate), ramp = Rate / 100;
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = level * Math.Min(1f, Math.Min(i, n - 1 - i) / (float)ramp);
        return new AudioClip(name, s) { Mix = mix ?? new ClipMix { PitchSpread = 0f, GainSpread = 0f } };
    }

    private static AudioClip Sine(string name, float hz, float seconds, float level)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = level * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip(name, s);
    }

    /// <summary>Steps the mixer as the window's world does: the step's requests, then a step of sound.</summary>
    private static float[] Run(Mixer mixer, int steps, Action<int, double>? requests = null)
    {
        var output = new float[steps * Mixer.SamplesPerStep];
        for (int step = 0; step < steps; step++)
        {
            requests?.Invoke(step, step * Mixer.StepSeconds);
            mixer.Render(output.AsSpan(step * Mixer.SamplesPerStep, Mixer.SamplesPerStep));
        }
        return output;
    }

    private static float LargestStep(float[] s)
    {
        float most = 0f;
        for (int i = 1; i < s.Length; i++) most = MathF.Max(most, MathF.Abs(s[i] - s[i - 1]));
        return most;
    }

    [Fact]
    public void A_clip_starts_at_most_once_per_gap_and_sounds_at_most_its_voices_with_the_oldest_faded_not_cut()
    {
        var mixer = new Mixer();
        var hit = Held("hit", 1f, mix: new ClipMix { Voices = 3, MinGap = 0.05f, PitchSpread = 0f, GainSpread = 0f });
        int[] at = [0, 1, 3, 6, 9, 12]; // step 1 is 17 ms after step 0
        var output = Run(mixer, 60, (step, time) =>
        {
            if (at.Contains(step)) mixer.Play(hit, 1f, SoundVariation.None, time);
        });

        Assert.Equal(new MixerCounts(Asked: 6, Started: 5, TooSoon: 1, Replaced: 0, Silent: 0, MadeRoom: 2, Faded: 2), mixer.Counts);
        Assert.Equal(3, mixer.ActiveEffects);
        // A voice stopped dead would drop the mix by 0.25 x the bus gain in one sample; faded, it moves in small steps.
        Assert.True(LargestStep(output) < 0.01f, $"largest step {LargestStep(output)}");
    }

    [Theory]
    [InlineData(true, 0.0, 1, 1)] // the new grade first: the merge that follows at once is dropped
    [InlineData(false, 0.0, 2, 1)] // the merge first: it starts, and fades when the new grade comes
    [InlineData(true, 0.5, 2, 2)] // half a second apart they are two moments: both sound
    public void A_cue_that_replaces_another_stands_for_it_when_they_come_together(bool newGradeFirst, double apart, int started, int sounding)
    {
        var merge = Held("merge", 1f);
        var newGrade = Held("newlevel", 1f, mix: new ClipMix { PitchSpread = 0f, Replaces = [merge] });
        var mixer = new Mixer();
        var (first, second) = newGradeFirst ? (newGrade, merge) : (merge, newGrade);
        var output = Run(mixer, 60, (step, time) =>
        {
            if (step == 0) mixer.Play(first, 1f, SoundVariation.None, time);
            if (step == (int)Math.Round(apart * 60)) mixer.Play(second, 1f, SoundVariation.None, time);
        });

        Assert.Equal(started, mixer.Counts.Started);
        Assert.Equal(sounding, mixer.ActiveEffects);
        Assert.True(LargestStep(output) < 0.01f, $"largest step {LargestStep(output)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a popup's own sound, played once through its source, is an effect like the others
    public void Whatever_starts_together_nothing_leaves_above_the_ceiling_while_a_lone_quiet_cue_passes_untouched(bool asVoice)
    {
        var loud = new Mixer();
        var clips = Enumerable.Range(0, 30).Select(i => Held($"boom{i}", 0.3f, level: 1f)).ToArray();
        var music = Sine("music", 220f, 1f, 0.9f);
        var output = Run(loud, 30, (step, time) =>
        {
            if (step != 2) return;
            loud.StartMusic(music, 1f, loop: true);
            foreach (var c in clips) loud.Play(c, 1f, SoundVariation.None, time);
        });
        float peak = Loudness.PeakDb(output);
        Assert.InRange(peak, Mixer.CeilingDb - 3f, Mixer.CeilingDb + 0.001f);

        var quiet = new Mixer();
        var tick = Sine("tick", 1000f, 0.2f, 0.1f);
        var heard = Run(quiet, 20, (step, time) =>
        {
            if (step != 0) return;
            if (asVoice) quiet.StartMusic(tick, 1f, loop: false);
            else quiet.Play(tick, 1f, SoundVariation.None, time);
        });
        int delay = Array.FindIndex(heard, v => v != 0f);
        Assert.InRange(delay, 1, Rate / 100); // the limiters look a few milliseconds ahead
        for (int i = 0; i < tick.SampleCount; i++) Assert.Equal(tick.Samples[i] * Mixer.EffectsGain, heard[delay - 1 + i], 5);
    }

    [Fact]
    public void Music_loops_with_no_seam_and_follows_mute_and_stop_without_a_step()
    {
        var mixer = new Mixer();
        var loop = Sine("music", 441f, 1f, 0.3f); // whole periods: its end runs on into its start
        float naturalStep = 0.3f * 2f * MathF.PI * 441f / Rate;
        int voice = 0;
        var output = Run(mixer, 60 * 4, (step, _) =>
        {
            if (step == 0) voice = mixer.StartMusic(loop, 1f, loop: true);
            if (step == 60 * 2) mixer.SetMusicVolume(voice, 0f);
            if (step == 60 * 2 + 30) mixer.SetMusicVolume(voice, 1f);
            if (step == 60 * 3) mixer.StopMusic(voice);
        });

        Assert.NotEqual(0, voice);
        Assert.True(LargestStep(output) <= naturalStep * 1.05f, $"largest step {LargestStep(output)} against {naturalStep}");
        // Across both seams (at 1 s and 2 s) every 5 ms still carries the tone.
        for (int at = Rate / 10; at < 2 * Rate - 220; at += 220)
            Assert.True(output.AsSpan(at, 220).ToArray().Max(MathF.Abs) > 0.25f, $"a gap at sample {at}");
        Assert.All(output.AsSpan(3 * Rate + Rate / 10).ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_recording_mixes_down_from_the_step_each_sound_was_asked_for()
    {
        var host = new HeadlessHost();
        var source = host.World.CreateObject("speaker").AddComponent<AudioSource>();
        var ding = Sine("ding", 880f, 0.1f, 0.2f);
        host.StepFrames(3);
        source.PlayOneShot(ding);
        host.StepFrames(20);

        var recording = (RecordingAudioOutput)host.World.Audio.Output;
        var played = Assert.Single(recording.Events);
        Assert.Equal(3, played.Step);
        var mixed = Mixdown.Render(recording.Events, 0, recording.Steps, out var counts);
        Assert.Equal(1, counts.Started);
        int first = Array.FindIndex(mixed, v => v != 0f);
        Assert.InRange(first, 3 * Mixer.SamplesPerStep, 3 * Mixer.SamplesPerStep + Rate / 100);
    }
}
