using Mergefield.Engine.Audio;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

/// <summary>Plays the short effects through a pool of sources used in turn, under the sound setting.</summary>
public sealed class SoundControl : Behaviour
{
    private static readonly WorldStatic<SoundControl?> Instance = new();

    public static SoundControl? instance { get => Instance.Value; set => Instance.Value = value; }

    public AudioSource? bg_source;
    public AudioSource[] sound_sources = Array.Empty<AudioSource>();
    public Queue<AudioSource> queue_sources = new();

    public AudioClip click = null!, spawn = null!, fireball = null!, takedamage = null!, takedamage_bowing = null!, bowing = null!,
        merge = null!, drop = null!, collect_coin = null!, lose = null!, win = null!, coin = null!, newlevel = null!,
        reward_click = null!, enemy_spawn = null!, machine_destroy = null!, grab_back = null!, warning_lose = null!;
    /// <summary>The battle starts, a purchase is paid, something is refused.</summary>
    public AudioClip? fight, buy, refuse;

    public AudioClip[] animal_dies = Array.Empty<AudioClip>();
    public AudioClip[] human_dies = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        // A second controller destroys its own object and returns before touching the shared
        // instance, so the first one stays in charge.
        if (Alive(instance) && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        queue_sources = new Queue<AudioSource>(sound_sources);
        if (!WinPopup.isWin) World.Tweens.DelayedCall(1f, () => PlayShot(warning_lose, 1f));
    }

    public void PlayShot(AudioClip clip, float volume)
    {
        // The empty-queue test matters because Dequeue throws when nothing is queued.
        if (UIController.ReadSound(World) == 0 || queue_sources.Count == 0 || clip is null) return;
        // The source goes back to the end of the queue at once, without waiting for its clip to
        // finish: with three sources, the fourth shot uses the first again.
        var source = queue_sources.Dequeue();
        source.Volume = volume;
        source.PlayOneShot(clip, 1f);
        queue_sources.Enqueue(source);
    }

    public void ChangeSoundVolume()
    {
        bool mute = UIController.ReadSound(World) == 0;
        foreach (var s in sound_sources) s.Mute = mute;
        ChangeMusicVolume();
    }

    /// <summary>The music plays when both the sound and the music setting are on.</summary>
    public void ChangeMusicVolume()
    {
        if (bg_source is not null) bg_source.Mute = UIController.ReadSound(World) == 0 || UIController.ReadMusic(World) == 0;
    }

    /// <summary>Plays one of the shared controller's clips, when there is a live controller (a static lambda allocates nothing).</summary>
    public static void Play(Func<SoundControl, AudioClip?> pick, float volume = 1f)
    {
        // The picker runs only on a live controller, so it may read its fields without a check; a
        // null clip plays nothing.
        var sound = instance;
        if (!Alive(sound)) return;
        var clip = pick(sound!);
        if (clip is not null) sound!.PlayShot(clip, volume);
    }
}
