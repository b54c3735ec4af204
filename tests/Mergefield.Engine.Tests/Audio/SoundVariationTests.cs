/*
 * Checks the random pitch and gain given to each started sound: repeatable from the host's seed,
 * within the clip's spreads, and drawn without disturbing the world's own random numbers. Each
 * case runs a fresh host through Play, which asks for the sounds and reads their variations back
 * from the recording output. Comparing runs that differ only in seed or number of sounds shows
 * what depends on what.
 */
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Tests.Audio;

public class SoundVariationTests
{
    private static (List<SoundVariation> Variations, float NextRandom) Play(int seed, int sounds, ClipMix mix)
    {
        var host = new HeadlessHost(seed);
        var source = host.World.CreateObject("speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("hit", new float[100]) { Mix = mix };
        for (int i = 0; i < sounds; i++) source.PlayOneShot(clip);
        var recording = (RecordingAudioOutput)host.World.Audio.Output;
        // Value is drawn after the sounds, so a variation taken from World.Random would shift it
        // away from the run with no sounds.
        return (recording.Events.Select(e => e.Variation).ToList(), host.World.Random.Value);
    }

    [Fact]
    public void Each_start_varies_from_a_stream_of_its_own_that_the_seed_repeats_and_the_world_never_feels()
    {
        var mix = new ClipMix { PitchSpread = 0.8f, GainSpread = 1.5f };
        var (first, randomAfter) = Play(seed: 5, sounds: 20, mix);
        var (again, _) = Play(seed: 5, sounds: 20, mix);
        var (other, _) = Play(seed: 6, sounds: 20, mix);
        var (_, randomUntouched) = Play(seed: 5, sounds: 0, mix);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(randomUntouched, randomAfter); // the battle's random numbers are where they would be without a sound
        Assert.True(first.Distinct().Count() > 15, "the starts should differ from one another");
        Assert.All(first, v =>
        {
            // PitchSpread counts semitones and GainSpread decibels, either way: 0.8 gives factors
            // of about 0.955 to 1.047, and 1.5 gives about 0.841 to 1.189.
            Assert.InRange(v.Pitch, MathF.Pow(2f, -0.8f / 12f), MathF.Pow(2f, 0.8f / 12f));
            Assert.InRange(v.Gain, MathF.Pow(10f, -1.5f / 20f), MathF.Pow(10f, 1.5f / 20f));
        });

        var (steady, _) = Play(seed: 5, sounds: 3, new ClipMix { PitchSpread = 0f, GainSpread = 0f });
        Assert.All(steady, v => Assert.Equal(SoundVariation.None, v));
    }
}
