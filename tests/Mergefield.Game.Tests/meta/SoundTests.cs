/*
 * Checks how effects are shared out among the audio sources, how the sound and music settings mute
 * them, and when the warning after a lost battle is heard. Rotation and settings are tested on a
 * small rig with one controller; the scene-wide mute and the warning need a full game session,
 * where the controller is reached through its static instance. The verdict comes from the state of
 * the sources and from what the recording output received.
 */
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class SoundTests
{
    /// <summary>A sound controller alone in a headless world, with its own music and effect sources.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly SoundControl Sound;
        public readonly AudioSource Music;
        public readonly AudioSource[] Sources;
        public readonly AudioClip Clip = new("blip", new float[64]);

        public Rig(int effectSources, int sound = 1, int music = 1)
        {
            var prefs = new MemoryPreferenceStore();
            // Both settings are stored before the host is created, so the controller can never
            // start with other values.
            prefs.SetInt("sound", sound);
            prefs.SetInt("music", music);
            Host = new HeadlessHost(prefs: prefs);
            GameBootstrap.Register(Host.World);
            var world = Host.World;
            // Sources, clips and the controller's fields are wired inside one lifecycle batch, and
            // the host takes its first step only after the batch has closed. A step taken earlier
            // would run a controller without its sources.
            using (world.Lifecycle.Batch())
            {
                var go = world.CreateObject("SoundControl");
                Music = world.CreateObject("bg_source", go.Transform).AddComponent<AudioSource>();
                Music.Clip = new AudioClip("music", new float[44100]);
                Music.Loop = true;
                Sources = new AudioSource[effectSources];
                for (int i = 0; i < effectSources; i++)
                {
                    Sources[i] = world.CreateObject($"source_{i}", go.Transform).AddComponent<AudioSource>();
                    Sources[i].PlayOnAwake = false;
                }
                Sound = go.AddComponent<SoundControl>();
                Sound.bg_source = Music;
                Sound.sound_sources = Sources;
                Sound.warning_lose = new AudioClip("warning_lose", new float[64]);
            }
            Host.Step();
        }

        public RecordingAudioOutput Output => (RecordingAudioOutput)Host.World.Audio.Output;
    }

    [Fact]
    public void Quick_effects_take_the_sources_in_turn()
    {
        var rig = new Rig(effectSources: 3);
        var used = new List<int>();
        float[] volumes = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f];
        foreach (float v in volumes)
        {
            rig.Sound.PlayShot(rig.Clip, v);
            // A source is recognised by the volume just given to it, so the volumes must differ.
            // The fourth shot sets source 1 from 0.1 to 0.4, which FindIndex reports as 0 and the
            // list keeps as 1; a shot that set no source would be recorded as 0.
            used.Add(Array.FindIndex(rig.Sources, s => s.Volume == v) + 1);
        }

        Assert.Equal([1, 2, 3, 1, 2], used);
        // One-shots overlap: every effect reached the output, none cut another.
        Assert.Equal(volumes, rig.Output.Played.Where(p => !p.IsMusic).Select(p => p.Volume));
    }

    [Theory]
    [InlineData(0, 1, true, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(1, 0, false, true)] // the music setting mutes the music alone
    public void The_sound_setting_silences_effects_and_music_the_music_setting_the_music(int sound, int music, bool effectsMuted, bool musicMuted)
    {
        var rig = new Rig(effectSources: 3, sound, music);
        rig.Sound.ChangeSoundVolume();
        rig.Sound.PlayShot(rig.Clip, 1f);

        Assert.All(rig.Sources, s => Assert.Equal(effectsMuted, s.Mute));
        Assert.Equal(musicMuted, rig.Music.Mute);
        // Muted music still counts as one playing track, reported at volume 0, whereas a muted
        // effect does not reach the output at all.
        Assert.Equal(musicMuted ? 0f : 1f, Assert.Single(rig.Output.Music).Volume);
        Assert.Equal(effectsMuted ? 0 : 1, rig.Output.OneShotNames.Count);
    }

    [Fact]
    public void In_the_game_scene_sound_off_mutes_every_source_and_plays_nothing()
    {
        var game = GameSession.Start(p => p.SetInt("sound", 0));
        var sound = SoundControl.instance!;
        int played = game.PlayedSounds().Count;
        sound.PlayShot(sound.click, 1f);
        game.Ui.NotiPopup!.ShowNoti("Not enough money", false);

        Assert.Equal(played, game.PlayedSounds().Count);
        Assert.All(sound.sound_sources, s => Assert.True(s.Mute));
        Assert.True(sound.bg_source!.Mute);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void After_a_lost_battle_the_next_game_scene_warns_one_second_after_it_starts(bool lastWon, int warnings)
    {
        var game = GameSession.Start();
        var old = SoundControl.instance;
        WinPopup.isWin = lastWon;
        game.World.Scenes.LoadScene(0); // the result popup's next button goes through the start-up scene
        // The result flag is static and outlives the scene load. Waiting for a live instance other
        // than the old one ensures that the timing below starts from the new scene's controller.
        game.Host.StepUntil(() => SoundControl.instance is { IsAlive: true } s && s != old, 60 * 10);
        int before = game.PlayedSounds().Count(n => n == "warning_lose");
        Assert.Equal(0, before); // the first start of the application is silent

        // Checks at 0.9 s and 1.1 s bracket the one-second delay, and the further 2 s show that
        // the warning is not repeated.
        game.Host.StepSeconds(0.9f);
        Assert.Equal(before, game.PlayedSounds().Count(n => n == "warning_lose"));
        game.Host.StepSeconds(0.2f);
        Assert.Equal(before + warnings, game.PlayedSounds().Count(n => n == "warning_lose"));
        game.Host.StepSeconds(2f);
        Assert.Equal(before + warnings, game.PlayedSounds().Count(n => n == "warning_lose"));
    }
}
