using System.Globalization;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

namespace Mergefield.Game.Meta;

/// <summary>
/// Looks over the stored profile once a run and logs one line for each value that will not read as stored (a
/// wrong kind, a number out of its range, unreadable text). Each such value is kept as it was beside the profile's
/// damaged values, since the game may write that key anew at once (the login count, the push topics); nothing is
/// rewritten here, and every other value keeps its own.
/// </summary>
public static class ProfileCheck
{
    private static readonly (string Key, int Min, int Max)[] Ints =
    [
        (Profile.KeyLevelUnlock, int.MinValue, int.MaxValue), // its range is the level table's: the board checks it when it loads the level
        (Profile.KeyAnimalLevel, 1, 15),
        (Profile.KeyHumanLevel, 1, 15),
        (Profile.KeyAnimalSpawnCount, 0, int.MaxValue),
        (Profile.KeyHumanSpawnCount, 0, int.MaxValue),
        (Profile.KeyLoginDay, -1, 31),
        (Profile.KeyDayCountFromInstall, -1, int.MaxValue),
        (Profile.KeyDayClaimed, -1, int.MaxValue),
        (Profile.KeySound, 0, 1),
        (Profile.KeyMusic, 0, 1),
        (Profile.KeyRateUse, 0, 1),
        (Services.AdsAdapter.AdsCountKey, 0, int.MaxValue),
        (QuillSDK.QSDK.Notification.TimeZoneHoursKey, -24, 24),
    ];

    private static readonly string[] Texts = [Profile.KeyLongCoin, Profile.KeyCurrentTeam, Profile.KeyCurrentTrap, Profile.KeyLoginDate,
        QuillSDK.QSDK.Notification.LanguageCodeKey];

    /// <summary>Returns how many bad values were logged.</summary>
    public static int Run(IPreferenceStore prefs, Log log)
    {
        int bad = 0;
        foreach (var (key, min, max) in Ints)
        {
            var kind = prefs.KindOf(key);
            if (kind == PreferenceKind.Text) bad += Say(prefs, log, key, "holds text where a number belongs", "it reads as its default");
            else if (kind == PreferenceKind.Int && prefs.GetInt(key) is int v && (v < min || v > max))
                bad += Say(prefs, log, key, $"holds {v}, outside {min}..{max}", "it is read as the game allows");
        }
        foreach (var key in Texts)
        {
            if (prefs.KindOf(key) == PreferenceKind.Int) bad += Say(prefs, log, key, "holds a number where text belongs", "it reads as its default");
        }
        string coins = prefs.GetString(Profile.KeyLongCoin, "");
        if (coins.Length > 0 && (!long.TryParse(coins, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long c) || c < 0))
            bad += Say(prefs, log, Profile.KeyLongCoin, $"holds \"{Clip(coins)}\", not a balance", "it reads as 0 until the next coin write");
        string date = prefs.GetString(Profile.KeyLoginDate, "");
        if (date.Length > 0 && !DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            bad += Say(prefs, log, Profile.KeyLoginDate, $"holds \"{Clip(date)}\", not a date", "the day of the month is read instead");
        return bad;
    }

    private static int Say(IPreferenceStore prefs, Log log, string key, string what, string reads)
    {
        prefs.KeepOriginal(key, what);
        log.Warning($"profile: \"{key}\" {what}; {reads}, every other value is kept (the value as it was is kept in the damaged table)");
        return 1;
    }

    private static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
