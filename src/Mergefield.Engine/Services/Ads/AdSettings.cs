/*
 * Settles at start-up whether adverts can run and with which ids, and hands the answer over as an
 * object whose setters are all private. Load drives the work: it parses the settings file once,
 * reads the tuning and status values, gathers the ids into an array parallel to the Ids table, and
 * builds an available instance only if all of them pass the format checks. One bad id therefore
 * gives the same id-less result as none, though the tuning still applies. The two validators are
 * shared with HouseAdSdk, which repeats the checks when it starts and when it loads an advert.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Services;

/// <summary>
/// The mediation SDK key, the advert units and the house-advert tuning, read at start-up from
/// <c>&lt;data dir&gt;/settings.json</c> with environment overrides (MERGEFIELD_SDK_KEY, MERGEFIELD_INTERSTITIAL_UNIT,
/// MERGEFIELD_REWARDED_UNIT, MERGEFIELD_BANNER_UNIT, MERGEFIELD_APP_OPEN_UNIT). A malformed or missing value turns
/// adverts off with a log line that names the setting, never its value. When neither the file nor the environment
/// gives any id, development ids for the house adverts are generated once into <c>dev-ad-settings.json</c>.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "settings.json";
    public const string DevelopmentFileName = "dev-ad-settings.json";

    /// <summary>
    /// Row order matters: Load copies values[0] to values[4] into the properties by position, so a
    /// row moved or inserted here needs the same change there. IsKey picks the validator, the
    /// generator and the wording of the malformed message.
    /// </summary>
    private static readonly (string Key, string Env, bool IsKey)[] Ids =
    [
        ("sdk_key", "MERGEFIELD_SDK_KEY", true),
        ("interstitial_unit", "MERGEFIELD_INTERSTITIAL_UNIT", false),
        ("rewarded_unit", "MERGEFIELD_REWARDED_UNIT", false),
        ("banner_unit", "MERGEFIELD_BANNER_UNIT", false),
        ("app_open_unit", "MERGEFIELD_APP_OPEN_UNIT", false),
    ];

    /// <summary>
    /// Private, so instances come only from the static methods here; a bare instance already means
    /// adverts off.
    /// </summary>
    private AdSettings()
    {
    }

    /// <summary>True when every id is present and well formed; otherwise all ids are empty.</summary>
    public bool AdsAvailable { get; private init; }

    public string SdkKey { get; private init; } = "";
    public string InterstitialUnit { get; private init; } = "";
    public string RewardedUnit { get; private init; } = "";
    public string BannerUnit { get; private init; } = "";
    public string AppOpenUnit { get; private init; } = "";

    /// <summary>The ids came from the generated development file.</summary>
    public bool UsesDevelopmentIds { get; private init; }

    /// <summary>
    /// Filled even when adverts are off. The object given to a factory method is kept by reference,
    /// so later changes to it show here.
    /// </summary>
    public HouseAdSettings HouseAds { get; private init; } = new();

    /// <summary>What the application-core check answers on the desktop ("app_core_status").</summary>
    public DependencyStatus AppCoreStatus { get; private init; } = DependencyStatus.Available;

    /// <summary>The attribution service reports itself stopped ("attribution_stopped").</summary>
    public bool AttributionStopped { get; private init; }

    // The key must not reach a log through string formatting.
    public override string ToString() => $"AdSettings(available: {AdsAvailable}, development ids: {UsesDevelopmentIds})";

    /// <summary>86 characters of letters, digits, '-' or '_'.</summary>
    public static bool IsValidSdkKey(string? key)
    {
        // Null counts as invalid, so callers can pass a missing value straight in.
        if (key == null || key.Length != 86) return false;
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }
        return true;
    }

    /// <summary>16 lower-case hexadecimal digits.</summary>
    public static bool IsValidUnitId(string? unit)
    {
        if (unit == null || unit.Length != 16) return false;
        foreach (char c in unit)
        {
            // Upper case is refused: "00ff00ff00ff00ff" passes, "00FF00FF00FF00FF" does not.
            if (!(char.IsAsciiDigit(c) || (c >= 'a' && c <= 'f'))) return false;
        }
        return true;
    }

    /// <summary>Valid ids that open no real account, for tests and local play.</summary>
    public static AdSettings ForTests(HouseAdSettings? houseAds = null) => new()
    {
        AdsAvailable = true,
        SdkKey = new string('t', 43) + new string('K', 43),
        InterstitialUnit = "1111111111111111",
        RewardedUnit = "2222222222222222",
        BannerUnit = "3333333333333333",
        AppOpenUnit = "4444444444444444",
        HouseAds = houseAds ?? HouseAdSettings.Immediate(),
        UsesDevelopmentIds = true,
    };

    /// <summary>
    /// Settings that behave as recorded ones did, with the test ids in place of the real ones: what a replay plays with,
    /// since it never carries the ids.
    /// </summary>
    public static AdSettings StandIn(bool available, HouseAdSettings houseAds, DependencyStatus appCore, bool attributionStopped)
    {
        var ids = available ? ForTests(houseAds) : Unavailable(houseAds);
        return new()
        {
            AdsAvailable = ids.AdsAvailable,
            SdkKey = ids.SdkKey,
            InterstitialUnit = ids.InterstitialUnit,
            RewardedUnit = ids.RewardedUnit,
            BannerUnit = ids.BannerUnit,
            AppOpenUnit = ids.AppOpenUnit,
            UsesDevelopmentIds = ids.UsesDevelopmentIds,
            HouseAds = houseAds,
            AppCoreStatus = appCore,
            AttributionStopped = attributionStopped,
        };
    }

    /// <summary>Adverts off: no ids at all.</summary>
    public static AdSettings Unavailable(HouseAdSettings? houseAds = null) => new() { HouseAds = houseAds ?? new HouseAdSettings() };

    /// <summary>
    /// Precedence is decided per id, environment first, then the file, so the two can be mixed.
    /// Development ids come in only when neither source gives a single one. Bad settings are
    /// reported through the log and the returned object; null arguments throw.
    /// </summary>
    public static AdSettings Load(string dataDir, Func<string, string?> environment, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(log);

        string path = Path.Combine(dataDir, FileName);
        // A null result has two meanings, told apart by fileBroken: a missing file is normal and
        // the search goes on, an unreadable one ends it below.
        JsonObject? file = ReadObject(path, log, out bool fileBroken);
        // Tuning and status are read before the ids so that each early return through Off can
        // still carry them.
        var house = ReadHouseTuning(file, log);
        var status = ReadStatus(file, log);
        // Only a JSON true counts; the text "true", a number or an absent key gives false without
        // a warning.
        bool attributionStopped = file?["attribution_stopped"] is JsonValue v && v.TryGetValue(out bool stopped) && stopped;

        AdSettings Off() => new() { HouseAds = house, AppCoreStatus = status, AttributionStopped = attributionStopped };
        // Comes before the environment is consulted, so a broken file turns adverts off even if
        // the variables hold a full set of ids, and no development ids are made.
        if (fileBroken)
        {
            log.Error($"ads: {FileName} is not a readable JSON object; adverts are disabled");
            return Off();
        }

        // A null entry means "not set"; sources holds the name to print in place of the value.
        var values = new string?[Ids.Length];
        var sources = new string[Ids.Length];
        bool any = false;
        for (int i = 0; i < Ids.Length; i++)
        {
            string? env = environment(Ids[i].Env);
            // A blank variable counts as unset and falls through to the file.
            if (!string.IsNullOrWhiteSpace(env))
            {
                values[i] = env.Trim();
                sources[i] = Ids[i].Env;
            }
            else if (file != null && file.TryGetPropertyValue(Ids[i].Key, out var node) && node != null)
            {
                // A value that is not text, such as 123, becomes a marker neither validator
                // accepts. It is thus reported as malformed instead of missing, and still counts
                // as configured.
                values[i] = node is JsonValue jv && jv.TryGetValue(out string? s) ? s.Trim() : "\0not text";
                sources[i] = $"{Ids[i].Key} in {FileName}";
            }
            else
            {
                sources[i] = Ids[i].Key;
            }
            // One configured id is enough to rule out development ids: with only the banner unit
            // set, the loop below stops at the missing sdk_key.
            any |= values[i] != null;
        }

        bool development = false;
        if (!any)
        {
            if (!TryDevelopmentIds(dataDir, log, values)) return Off();
            development = true;
            for (int i = 0; i < Ids.Length; i++) sources[i] = $"{Ids[i].Key} in {DevelopmentFileName}";
        }

        // Generated and configured ids pass the same check. The first bad id in table order ends
        // it, so a start logs one id problem even when several exist.
        for (int i = 0; i < Ids.Length; i++)
        {
            string? value = values[i];
            if (value == null)
            {
                log.Error($"ads: {Ids[i].Key} is not set (in {FileName} or {Ids[i].Env}); adverts are disabled");
                return Off();
            }
            bool ok = Ids[i].IsKey ? IsValidSdkKey(value) : IsValidUnitId(value);
            if (!ok)
            {
                string expected = Ids[i].IsKey
                    ? "expected 86 characters of letters, digits, '-' or '_'"
                    : "expected 16 lower-case hexadecimal digits";
                log.Error($"ads: {sources[i]} is malformed ({expected}); adverts are disabled");
                return Off();
            }
        }

        if (development) log.Info($"ads: no advert ids configured; using the generated development ids in {Path.Combine(dataDir, DevelopmentFileName)} for house adverts");
        return new AdSettings
        {
            AdsAvailable = true,
            SdkKey = values[0]!,
            InterstitialUnit = values[1]!,
            RewardedUnit = values[2]!,
            BannerUnit = values[3]!,
            AppOpenUnit = values[4]!,
            UsesDevelopmentIds = development,
            HouseAds = house,
            AppCoreStatus = status,
            AttributionStopped = attributionStopped,
        };
    }

    /// <summary>Reads the development file, or writes a new one when it is missing or unusable.</summary>
    private static bool TryDevelopmentIds(string dataDir, Log log, string?[] values)
    {
        // Fills values in place, in table order. A missing file and a broken one are treated alike
        // here, so the broken flag is discarded.
        string path = Path.Combine(dataDir, DevelopmentFileName);
        var existing = ReadObject(path, log, out _);
        if (existing != null)
        {
            bool complete = true;
            for (int i = 0; i < Ids.Length; i++)
            {
                // Text is not trimmed here, so an id with a stray space makes the stored set
                // incomplete.
                string? s = existing[Ids[i].Key] is JsonValue jv && jv.TryGetValue(out string? t) ? t : null;
                complete &= Ids[i].IsKey ? IsValidSdkKey(s) : IsValidUnitId(s);
                values[i] = s;
            }
            if (complete) return true;
        }

        // The set is replaced as a whole: if four stored ids are good and one is bad, all five are
        // generated anew.
        var fresh = new JsonObject();
        for (int i = 0; i < Ids.Length; i++)
        {
            values[i] = Ids[i].IsKey ? RandomKey() : RandomUnit();
            fresh[Ids[i].Key] = values[i];
        }
        try
        {
            // The data directory may not exist yet. Writing to a temporary file and then moving it
            // keeps an interrupted write from leaving half a file under the real name.
            Directory.CreateDirectory(dataDir);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, fresh.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The ids still serve this session; the next start makes new ones.
            log.Warning($"ads: could not save {path} ({e.Message}); development ids last this session only");
        }
        return true;
    }

    private static string RandomKey()
    {
        // The alphabet and length must stay within what IsValidSdkKey accepts, or Load would
        // reject its own generated key.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        return RandomNumberGenerator.GetString(alphabet, 86);
    }

    /// <summary>
    /// The 16 counts characters, not bytes, and lower case is needed to pass IsValidUnitId.
    /// </summary>
    private static string RandomUnit() => RandomNumberGenerator.GetHexString(16, lowercase: true);

    /// <summary>
    /// Returns the object, or null with broken false when the file is missing, or null with broken
    /// true when it exists but cannot be used.
    /// </summary>
    private static JsonObject? ReadObject(string path, Log log, out bool broken)
    {
        broken = false;
        if (!File.Exists(path)) return null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is JsonObject o) return o;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The text may hold the key; only the file is named.
        }
        // Reached after a caught exception and also for valid JSON that is not an object, such as
        // [1].
        broken = true;
        return null;
    }

    /// <summary>
    /// Starts from the defaults and replaces each value separately, so one bad number does not cost
    /// the others.
    /// </summary>
    private static HouseAdSettings ReadHouseTuning(JsonObject? file, Log log)
    {
        var h = new HouseAdSettings();
        if (file == null) return h;
        h.LoadDelaySeconds = Number(file, "house_ad_load_delay_seconds", h.LoadDelaySeconds, 0, 600, log);
        h.FillRate = Number(file, "house_ad_fill_rate", h.FillRate, 0, 1, log);
        h.CountdownSeconds = Number(file, "house_ad_countdown_seconds", h.CountdownSeconds, 0, 600, log);
        h.BannerRefreshSeconds = Number(file, "house_ad_banner_refresh_seconds", h.BannerRefreshSeconds, 0, 3600, log);
        return h;
    }

    private static float Number(JsonObject file, string key, float fallback, float min, float max, Log log)
    {
        if (!file.TryGetPropertyValue(key, out var node) || node == null) return fallback;
        // Both limits are allowed, and a value outside them is dropped, not clamped: a load delay
        // of 600 is kept, 601 gives the default. A number written as text is refused too.
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d >= min && d <= max) return (float)d;
        log.Warning($"ads: {key} in {FileName} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static DependencyStatus ReadStatus(JsonObject? file, Log log)
    {
        if (file == null || !file.TryGetPropertyValue("app_core_status", out var node) || node == null) return DependencyStatus.Available;
        // Enum.TryParse also accepts digits, so "0" would parse; the int check refuses such text
        // and leaves names only, in either case. IsDefined rejects parsed values that match no
        // member.
        if (node is JsonValue v && v.TryGetValue(out string? s) && Enum.TryParse<DependencyStatus>(s, ignoreCase: true, out var status) && Enum.IsDefined(status) && !int.TryParse(s, out _))
            return status;
        log.Warning($"ads: app_core_status in {FileName} must be one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}; using Available");
        return DependencyStatus.Available;
    }
}
