using Mergefield.Engine.Audio;
using static Mergefield.Engine.Audio.ToneSynth;
using static Mergefield.Game.Content.SoundParts;

namespace Mergefield.Game.Content;

/// <summary>
/// Every sound of the game, synthesised once (on the start-up worker, before the game scene wants them) and
/// levelled: each effect as the game plays it measures <see cref="EffectLufs"/> over its loudest 100 ms, the music
/// sits under them. How the mixer treats each is set here too: how often it may start, how many copies may sound,
/// how much each start varies, and which cues replace which when they come together.
/// </summary>
public sealed class SoundBank
{
    /// <summary>The loudness of every effect as played (K-weighted, loudest 100 ms).</summary>
    public const float EffectLufs = -16f;

    /// <summary>The loop's loudness over one pass, under the effects.</summary>
    public const float MusicLufs = -26f;

    /// <summary>The board plays the drop at this volume; its clip is levelled for it.</summary>
    public const float DropVolume = 0.06f;

    /// <summary>
    /// Lazy lets one thread run the constructor on the first read of Shared, so worlds on different
    /// threads get the same instance. If the constructor throws, Lazy keeps the exception and
    /// throws it again on later reads.
    /// </summary>
    private static readonly Lazy<SoundBank> _shared = new(static () => new SoundBank());

    /// <summary>The clips are pure data, so one set serves every scene and every world of the process.</summary>
    public static SoundBank Shared => _shared.Value;

    /// <summary>A fresh set, made now (the benchmark times the making).</summary>
    internal static SoundBank Make() => new();

    public readonly AudioClip click, spawn, fireball, takedamage, takedamage_bowing, bowing, merge, drop, collect_coin,
        lose, win, coin, newlevel, reward_click, enemy_spawn, machine_destroy, grab_back, warning_lose, animal_die, human_die,
        fight, buy, refuse, music;

    private SoundBank()
    {
        var busy = new ClipMix { Voices = 3, PitchSpread = 0.8f, GainSpread = 1.5f };
        var tune = new ClipMix { Voices = 2, PitchSpread = 0f, GainSpread = 0.5f };

        click = Effect("click", SoundCues.Click(), new ClipMix { PitchSpread = 0.5f });
        // A tick at every change of the multiplier would be a rattle: at most two a second, and a little softer.
        reward_click = Effect("reward_click", SoundCues.RewardClick(), new ClipMix { MinGap = 0.5f, Voices = 1 }, lufs: EffectLufs - 2.5f);
        spawn = Effect("spawn", SoundCues.Spawn(), new ClipMix { PitchSpread = 0.6f });
        drop = Effect("drop", SoundCues.Drop(), new ClipMix { Gain = 1f / DropVolume }, volume: DropVolume);
        warning_lose = Effect("warning_lose", SoundCues.WarningLose(), tune);
        coin = Effect("coin", SoundCues.Coin(), new ClipMix { MinGap = 0.08f, PitchSpread = 0.3f });
        collect_coin = Effect("collect_coin", SoundCues.CollectCoin(), tune);
        fireball = Effect("fireball", SoundCues.Fireball(), busy);
        takedamage = Effect("takedamage", SoundCues.TakeDamage(), busy);
        takedamage_bowing = Effect("takedamage_bowing", SoundCues.TakeDamageBowing(), busy);
        bowing = Effect("bowing", SoundCues.Bowing(), busy);
        grab_back = Effect("grab_back", SoundCues.GrabBack(), busy);
        enemy_spawn = Effect("enemy_spawn", SoundCues.EnemySpawn(), new ClipMix { MinGap = 0.07f, PitchSpread = 1f });
        animal_die = Effect("animal_die", SoundCues.Die(440), busy);
        human_die = Effect("human_die", SoundCues.Die(330), busy);
        machine_destroy = Effect("machine_destroy", SoundCues.MachineDestroy(), busy);
        // The cues below stand in for the clicks, spawns and drops the same moment also plays.
        refuse = Effect("refuse", SoundCues.Refuse(), tune with { Replaces = new[] { click } });
        buy = Effect("buy", SoundCues.Buy(), tune with { Replaces = new[] { spawn } });
        merge = Effect("merge", SoundCues.Merge(), tune with { Replaces = new[] { spawn, drop } });
        newlevel = Effect("newlevel", SoundCues.NewLevel(), tune with { Voices = 1, Replaces = new[] { merge, spawn, drop, click } });
        fight = Effect("fight", SoundCues.Fight(), tune with { Replaces = new[] { click } });
        // The result's cue keeps the popup's clicks and the bonus counter's ticks out while it plays.
        win = Effect("win", SoundCues.Win(), tune with { Voices = 1, Replaces = new[] { click, reward_click }, ReplacesFor = 1.2f });
        lose = Effect("lose", SoundCues.Lose(), tune with { Voices = 1, Replaces = new[] { click, reward_click }, ReplacesFor = 1.2f });
        music = new AudioClip("music", Normalised(MusicLoop.Render(), MusicLufs));
    }

    /// <summary>Every effect with the volume the game plays it at, for whoever measures them.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> Effects =>
    [
        (click, 1f), (spawn, 1f), (drop, DropVolume), (merge, 1f), (newlevel, 1f), (bowing, 1f), (grab_back, 1f), (fireball, 1f),
        (takedamage, 1f), (takedamage_bowing, 1f), (enemy_spawn, 1f), (animal_die, 1f), (win, 1f), (lose, 1f), (coin, 1f),
        (collect_coin, 1f), (reward_click, 1f), (warning_lose, 1f), (fight, 1f), (buy, 1f), (refuse, 1f),
    ];

    /// <summary>An effect levelled as it is heard: played at <paramref name="volume"/> through its mix gain.</summary>
    private static AudioClip Effect(string name, float[] samples, ClipMix mix, float lufs = EffectLufs, float volume = 1f) =>
        new(name, Loud(samples, lufs - Loudness.Db(volume * mix.Gain))) { Mix = mix };

    private static float[] Normalised(float[] loop, float lufs) =>
        Scale(loop, MathF.Pow(10f, (lufs - Loudness.Integrated(loop, DefaultSampleRate)) / 20f));
}
