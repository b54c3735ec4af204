/*
 * Opens the audio output on whatever machine runs the test and checks the contract that fits: the
 * type AudioDevice.Open returns picks the branch, so one run covers either the silent fallback or
 * the real device, not both.
 */
using Mergefield.Desktop.Audio;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Audio;
using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class AudioDeviceTests
{
    // Opening the audio device is native work too: it runs in a process of its own.
    [Fact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once() => InOwnProcess.Run(OpenAndClose);

    private static void OpenAndClose()
    {
        var log = new Log();
        var output = AudioDevice.Open(log);
        try
        {
            // Counted straight after Open, so the line must be logged during opening, not at the
            // first sound.
            int said = log.Lines.Count(l => l.Contains(AudioDevice.SilentLine, StringComparison.Ordinal));
            if (output is SilentAudioOutput silent)
            {
                Assert.Equal(1, said);
                var clip = new AudioClip("beep", new float[2205]);
                silent.PlayOneShot(clip, 1f, SoundVariation.None);
                int voice = silent.StartMusic(clip, 0.5f, true);
                // Even in silence music gets a nonzero voice, which the volume and stop calls
                // below take.
                Assert.NotEqual(0, voice);
                silent.SetMusicVolume(voice, 0.2f);
                silent.StopMusic(voice);
                // One effect and one music start were asked for; only the effect counts as played.
                Assert.Equal(1, silent.Played);
            }
            else
            {
                Assert.Equal(0, said);
                // The sound card's thread pulls the mix: a cue asked for is started and samples keep coming.
                var mixer = Assert.IsType<RaylibAudioOutput>(output).Mixer;
                var clip = new AudioClip("beep", Enumerable.Range(0, 4410).Select(i => 0.2f * MathF.Sin(i * 0.1f)).ToArray());
                output.PlayOneShot(clip, 1f, SoundVariation.None);
                int voice = output.StartMusic(clip, 0.5f, loop: true);
                // Read after both sounds are asked for, so the wait below measures only what is
                // rendered from here on.
                long before = mixer.Rendered;
                Assert.True(SpinWait.SpinUntil(() => mixer.Rendered - before > Mixer.SampleRate / 5, TimeSpan.FromSeconds(5)), "the device pulled no sound");
                // Checked after the wait, once the mix has advanced; the looping music adds
                // nothing to this count.
                Assert.Equal(1, mixer.Counts.Started);
                output.StopMusic(voice);
            }
        }
        finally
        {
            AudioDevice.Close(output);
        }
    }
}
