using System.Globalization;
using Mergefield.Engine.Storage;

namespace Mergefield.Game.Meta;

/// <summary>
/// The player's progress, one property per preference key. Nothing is cached here: every read asks the store and
/// every write goes to it at once (the store keeps its own read cache), so any number of profiles over one store agree.
/// </summary>
public sealed class Profile
{
    public const string KeyLongCoin = "long_coin";
    public const string KeyLevelUnlock = "level_unlock";
    public const string KeyAnimalLevel = "animal_level";
    public const string KeyHumanLevel = "human_level";
    public const string KeyAnimalSpawnCount = "animal_spawn_count";
    public const string KeyHumanSpawnCount = "human_spawn_count";
    public const string KeyCurrentTeam = "current_team";
    public const string KeyCurrentTrap = "current_trap";
    public const string KeyLoginDay = "login_day";
    public const string KeyLoginDate = "login_date";
    public const string KeyDayCountFromInstall = "day_count_from_install";
    public const string KeyDayClaimed = "day_claimed";
    public const string KeySound = "sound";
    public const string KeyMusic = "music";
    public const string KeyRateUse = "rate_use";

    private readonly IPreferenceStore _prefs;
    private readonly Action<string, string, string> _logEvent;

    /// <param name="prefs">The preference store.</param>
    /// <param name="logEvent">Analytics logging (event name, parameter name, value); the level write reports through it.</param>
    public Profile(IPreferenceStore prefs, Action<string, string, string>? logEvent = null)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _logEvent = logEvent ?? ((_, _, _) => { });
    }

    public IPreferenceStore Store => _prefs;

    /// <summary>One player action: its writes reach the disk together or not at all. Scopes nest.</summary>
    public IDisposable Transaction() => _prefs.BeginTransaction();

    /// <summary>Adds coins, stopping at the largest balance instead of wrapping to a negative one.</summary>
    public void AddCoins(long amount) => long_coin = SaturatingAdd(long_coin, amount);

    public static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow only when both have the same sign and the sum's sign differs.
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    /// <summary>Coin balance, kept as decimal text so it is not limited to 32 bits. Unreadable or negative text reads as 0.</summary>
    public long long_coin
    {
        get => _prefs.TryGetNumberText(KeyLongCoin, out long coins) ? Math.Max(0, coins) : ParseCoins(_prefs.GetString(KeyLongCoin, ""));
        // Every enemy hit pays: the store keeps the number and saves it as the same text.
        set => _prefs.SetNumberText(KeyLongCoin, value);
    }

    /// <summary>Levels passed; also the zero-based index of the level being played. Every write logs "level_passed".</summary>
    public int level_unlock
    {
        get => _prefs.GetInt(KeyLevelUnlock, 0);
        set
        {
            _logEvent("level_passed", "level", (value + 1).ToString(CultureInfo.InvariantCulture));
            _prefs.SetInt(KeyLevelUnlock, value);
        }
    }

    /// <summary>Highest animal grade reached, counted from 1.</summary>
    public int animal_level
    {
        get => _prefs.GetInt(KeyAnimalLevel, 1);
        set => _prefs.SetInt(KeyAnimalLevel, value);
    }

    /// <summary>Highest human grade reached, counted from 1.</summary>
    public int human_level
    {
        get => _prefs.GetInt(KeyHumanLevel, 1);
        set => _prefs.SetInt(KeyHumanLevel, value);
    }

    public int animal_spawn_count
    {
        get => _prefs.GetInt(KeyAnimalSpawnCount, 0);
        set => _prefs.SetInt(KeyAnimalSpawnCount, value);
    }

    public int human_spawn_count
    {
        get => _prefs.GetInt(KeyHumanSpawnCount, 0);
        set => _prefs.SetInt(KeyHumanSpawnCount, value);
    }

    /// <summary>JSON of the saved team; empty when none was saved.</summary>
    public string current_team
    {
        get => _prefs.GetString(KeyCurrentTeam, "");
        set => _prefs.SetString(KeyCurrentTeam, value ?? "");
    }

    /// <summary>JSON of the saved traps; empty when none was saved.</summary>
    public string current_trap
    {
        get => _prefs.GetString(KeyCurrentTrap, "");
        set => _prefs.SetString(KeyCurrentTrap, value ?? "");
    }

    /// <summary>Day of the month of the last counted login; -1 before the first.</summary>
    public int login_day
    {
        get => _prefs.GetInt(KeyLoginDay, -1);
        set => _prefs.SetInt(KeyLoginDay, value);
    }

    /// <summary>
    /// Full local date (yyyy-MM-dd) of the last counted login, beside <see cref="login_day"/>: the day of the month
    /// alone cannot tell a month later, or a clock moved back, from the same day. Empty on profiles from before it.
    /// </summary>
    public string login_date
    {
        get => _prefs.GetString(KeyLoginDate, "");
        set => _prefs.SetString(KeyLoginDate, value ?? "");
    }

    /// <summary>Counted login days minus one; -1 before the first launch.</summary>
    public int day_count_from_install
    {
        get => _prefs.GetInt(KeyDayCountFromInstall, -1);
        set => _prefs.SetInt(KeyDayCountFromInstall, value);
    }

    /// <summary>Last daily-reward day claimed; -1 when none.</summary>
    public int day_claimed
    {
        get => _prefs.GetInt(KeyDayClaimed, -1);
        set => _prefs.SetInt(KeyDayClaimed, value);
    }

    /// <summary>1 = sound on, 0 = off.</summary>
    public int sound
    {
        get => _prefs.GetInt(KeySound, 1);
        set => _prefs.SetInt(KeySound, value);
    }

    /// <summary>1 = music on, 0 = off.</summary>
    public int music
    {
        get => _prefs.GetInt(KeyMusic, 1);
        set => _prefs.SetInt(KeyMusic, value);
    }

    /// <summary>The player has answered the rating popup.</summary>
    public bool rate_use
    {
        get => _prefs.GetInt(KeyRateUse, 0) != 0;
        set => _prefs.SetInt(KeyRateUse, value ? 1 : 0);
    }

    /// <summary>Vibration is not a setting of this game; it always reads 0.</summary>
    public int vibrate => 0;

    /// <summary>Decimal text to a balance: empty, unreadable or negative text is 0.</summary>
    public static long ParseCoins(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return 0;
        return v < 0 ? 0 : v;
    }
}
