/*
 * Checks what audio sources send to the output of a headless world, which records sounds instead
 * of playing them. One-shots are read back from the list of played sounds, while music started
 * with Play is followed through its live voice in Output.Music. A source decides by its volume,
 * mute, enabled and active state whether and how loud a sound goes out. Tests that depend on a
 * clip's length step the host, as a voice ends by world time.
 */
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// world and an empty recording.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The cast holds only as long as the headless host installs the recording output; any other
    /// output would throw here.
    /// </summary>
    private RecordingAudioOutput Output => (RecordingAudioOutput)_host.World.Audio.Output;

    /// <summary>
    /// A thousand samples per second make the length easy to work out: 0.5 s gives 500 samples.
    /// They are all zero, as the tests look at names, volumes and timing only.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1000);

    private AudioSource NewSource(string name = "speaker")
    {
        var s = _host.World.CreateObject(name).AddComponent<AudioSource>();
        return s;
    }

    /// <summary>
    /// The product is clamped, not the scale: 0.8 times 2 is 1.6 and plays at 1, 0.8 times -1 plays
    /// at 0. The last case is still recorded, so a sound clamped to silence is not dropped.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.6f, 0.3f)]
    [InlineData(1f, 0.06f, 0.06f)]
    [InlineData(0.8f, 2f, 1f)]
    [InlineData(0.8f, -1f, 0f)]
    public void One_shot_plays_at_source_volume_times_scale_clamped(float sourceVolume, float scale, float expected)
    {
        var s = NewSource();
        s.Volume = sourceVolume;
        s.PlayOneShot(Clip("hit"), scale);
        var played = Assert.Single(Output.Played);
        Assert.Equal("hit", played.Name);
        Assert.False(played.IsMusic);
        Assert.Equal(expected, played.Volume, 5);
    }

    [Fact]
    public void Muted_disabled_or_inactive_sources_play_nothing()
    {
        var muted = NewSource("muted");
        muted.Mute = true;
        var disabled = NewSource("disabled");
        disabled.Enabled = false;
        var inactive = NewSource("inactive");
        inactive.GameObject.SetActive(false);

        foreach (var s in new[] { muted, disabled, inactive }) s.PlayOneShot(Clip("x"), 1f);
        muted.PlayOneShot(null, 1f);
        Assert.Empty(Output.Played);

        // Only y is heard once the source is unmuted: the x asked for while it was muted was
        // dropped, not kept for later.
        muted.Mute = false;
        muted.PlayOneShot(Clip("y"), 1f);
        Assert.Equal(new[] { "y" }, Output.OneShotNames);
    }

    [Fact]
    public void Recording_keeps_every_sound_in_play_order_with_its_volume()
    {
        var a = NewSource("a");
        var b = NewSource("b");
        b.Volume = 0.5f;
        a.PlayOneShot(Clip("click"), 1f);
        b.PlayOneShot(Clip("drop"), 0.5f);
        // The frame in between must neither clear the recording nor change its order.
        _host.Step();
        a.PlayOneShot(Clip("merge"), 1f);
        a.PlayOneShot(Clip("click"), 0.2f); // overlapping the earlier click is fine

        Assert.Equal(new[] { "click", "drop", "merge", "click" }, Output.OneShotNames);
        Assert.Equal(new[] { 1f, 0.25f, 1f, 0.2f }, Output.Played.Select(p => p.Volume));
    }

    [Fact]
    public void Looping_music_follows_mute_and_volume_and_stops_when_told_or_disabled()
    {
        var s = NewSource("bg");
        s.Clip = Clip("theme", 0.2f);
        s.Loop = true;
        s.Play();
        Assert.True(s.IsPlaying);
        // The voice is held on to, so the checks below see changes to the source reach music that
        // is already playing.
        var voice = Assert.Single(Output.Music);
        Assert.True(voice.Loop);

        _host.StepSeconds(2f);
        Assert.True(s.IsPlaying); // looping outlives its clip

        s.Mute = true;
        Assert.Equal(0f, voice.Volume);
        // A volume set while muted must not break the silence, but has to be remembered: unmuting
        // brings in 0.4 and not the old volume.
        s.Volume = 0.4f;
        Assert.Equal(0f, voice.Volume);
        s.Mute = false;
        Assert.Equal(0.4f, voice.Volume);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(Output.Music);

        // Started anew so that switching off the object is tested on playing music, separately
        // from Stop.
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(Output.Music);
    }

    [Fact]
    public void Music_without_loop_ends_with_its_clip()
    {
        var s = NewSource();
        s.Clip = Clip("jingle", 0.5f);
        s.Play();
        // 0.4 s is short of the clip's 0.5 s, and the next 0.2 s take it past the end, where the
        // voice must also leave the output.
        _host.StepSeconds(0.4f);
        Assert.True(s.IsPlaying);
        _host.StepSeconds(0.2f);
        Assert.False(s.IsPlaying);
        Assert.Empty(Output.Music);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_whenever_the_source_is_enabled()
    {
        var go = _host.World.CreateObject("popup");
        // Switched off before the source is added, so that the clip is in place when the source is
        // first enabled.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip("chime");
        Assert.Empty(Output.Played);

        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        go.SetActive(true);
        // One start for each of the two activations; the recording keeps the first although its
        // music was stopped.
        Assert.Equal(2, Output.Played.Count(p => p.IsMusic));

        var quiet = NewSource();
        quiet.PlayOnAwake = false;
        quiet.Clip = Clip("none");
        quiet.Enabled = false;
        quiet.Enabled = true;
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Destroyed_sources_leave_the_registry_and_stop_their_music()
    {
        var s = NewSource();
        s.Clip = Clip("theme");
        s.Loop = true;
        s.Play();
        Assert.Contains(s, _host.World.Audio.Sources);

        GameObject.Destroy(s.GameObject);
        // The checks come after a full frame, so the source may stay registered until then.
        _host.Step();
        Assert.DoesNotContain(s, _host.World.Audio.Sources);
        Assert.Empty(Output.Music);
    }

    [Fact]
    public void Volume_is_kept_in_range()
    {
        var s = NewSource();
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
        // NaN fails every comparison and would pass through a plain Math.Clamp, so the setter has
        // to turn it into zero on its own.
        s.Volume = float.NaN;
        Assert.Equal(0f, s.Volume);
    }
}
