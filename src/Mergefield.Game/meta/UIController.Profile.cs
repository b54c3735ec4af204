/*
 * Forwards the controller's profile properties to one Profile that caches nothing, so another
 * Profile over the same store reads the same values. Awake creates it before publishing the
 * controller in instace, so the static readers find it ready. With no controller, they read
 * through a temporary Profile over the world's preferences, with the same keys and defaults.
 */
using Mergefield.Engine.Hosting;

namespace Mergefield.Game.Meta;

/// <summary>The profile properties: every read and write goes straight to the preference store.</summary>
public sealed partial class UIController
{
    /// <summary>
    /// Null until Awake runs; the forwarding members below throw before then.
    /// </summary>
    private Profile _profile = null!;

    public Profile profile => _profile;

    public long long_coin { get => _profile.long_coin; set => _profile.long_coin = value; }
    /// <summary>
    /// Writing 3 logs "level_passed" with level 4, through the logger Awake gave the profile.
    /// </summary>
    public int level_unlock { get => _profile.level_unlock; set => _profile.level_unlock = value; }
    public int animal_level { get => _profile.animal_level; set => _profile.animal_level = value; }
    public int human_level { get => _profile.human_level; set => _profile.human_level = value; }
    public int animal_spawn_count { get => _profile.animal_spawn_count; set => _profile.animal_spawn_count = value; }
    public int human_spawn_count { get => _profile.human_spawn_count; set => _profile.human_spawn_count = value; }
    public string current_team { get => _profile.current_team; set => _profile.current_team = value; }
    public string current_trap { get => _profile.current_trap; set => _profile.current_trap = value; }
    public int login_day { get => _profile.login_day; set => _profile.login_day = value; }
    public string login_date { get => _profile.login_date; set => _profile.login_date = value; }
    public int day_count_from_install { get => _profile.day_count_from_install; set => _profile.day_count_from_install = value; }
    public int day_claimed { get => _profile.day_claimed; set => _profile.day_claimed = value; }
    public int sound { get => _profile.sound; set => _profile.sound = value; }
    public int music { get => _profile.music; set => _profile.music = value; }
    public bool rate_use { get => _profile.rate_use; set => _profile.rate_use = value; }
    public int vibrate => _profile.vibrate;

    /// <summary>
    /// Dispose ends the scope, so hold it with using, as DailyLoginCheck does to cover its early
    /// returns.
    /// </summary>
    public IDisposable Transaction() => _profile.Transaction();

    public void AddCoins(long amount) => _profile.AddCoins(amount);

    /// <summary>For components created before the controller (the board's creation step, the sound pool).</summary>
    public static int ReadLevelUnlock(World world) => instace?.level_unlock ?? new Profile(world.Prefs).level_unlock;

    /// <summary>
    /// Only the fallback uses the world argument; an unset key reads as 1, sound on.
    /// </summary>
    public static int ReadSound(World world) => instace?.sound ?? new Profile(world.Prefs).sound;

    /// <summary>
    /// The music setting alone: ChangeMusicVolume also mutes when ReadSound gives 0.
    /// </summary>
    public static int ReadMusic(World world) => instace?.music ?? new Profile(world.Prefs).music;
}
