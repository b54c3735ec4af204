/*
 * Holds the facts a session starts from and turns them into single-line JSON and back, so that
 * each fits on one line of the replay's text. Every writer here has a parser that must use the
 * same property names; enums are stored by name. The parsers throw on missing or malformed values,
 * and ReplayRecording.Read turns that into its message about a damaged file. EntryJson and
 * ParseEntry also define the form of the profile changes noted later in the file.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// How a session began: the build that recorded it, the seed, the play area, the device's facts, the advert tuning
/// (never its key or unit ids) and the whole profile at the start. The first lines of a replay.
/// </summary>
internal sealed record ReplayHeader(string Version, string Commit, int Seed, int Width, int Height, DeviceInfo Device,
    AdSettings Ads, IReadOnlyList<PreferenceEntry> Profile)
{
    /// <summary>The first line of every replay; its number changes with the layout of the file.</summary>
    public const string Magic = "mergefield-replay";
    /// <summary>
    /// Compared as text with the second word of the first line; with any other number, the seed and
    /// the lines after it are not parsed.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// Only the id of the time zone is kept, so its rules come from the machine that plays the
    /// replay.
    /// </summary>
    public static string DeviceJson(DeviceInfo d) => new JsonObject
    {
        ["platform"] = d.Platform.ToString(),
        ["language"] = d.Language.ToString(),
        ["time_zone"] = d.TimeZone.Id,
        ["internet"] = d.InternetReachability.ToString(),
        ["development"] = d.IsDevelopmentBuild,
    }.ToJsonString();

    /// <summary>
    /// A missing property or an enum name this build does not know throws; only an unknown time
    /// zone is forgiven.
    /// </summary>
    public static DeviceInfo ParseDevice(string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        return new DeviceInfo
        {
            Platform = Enum.Parse<RuntimePlatform>((string)o["platform"]!),
            Language = Enum.Parse<SystemLanguage>((string)o["language"]!),
            TimeZone = ZoneOrUtc((string)o["time_zone"]!),
            InternetReachability = Enum.Parse<NetworkReachability>((string)o["internet"]!),
            IsDevelopmentBuild = (bool)o["development"]!,
        };
    }

    /// <summary>
    /// Zone ids depend on the system's own data, so a recording from another machine may name one
    /// that is not found here. UTC lets it play on, though times of day may then differ from the
    /// recorded session.
    /// </summary>
    private static TimeZoneInfo ZoneOrUtc(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return TimeZoneInfo.Utc;
        }
    }

    /// <summary>The advert settings a session played with, without the ids: only whether there were any.</summary>
    public static string AdsJson(AdSettings a)
    {
        var h = a.HouseAds;
        return new JsonObject
        {
            ["available"] = a.AdsAvailable,
            ["app_core"] = a.AppCoreStatus.ToString(),
            ["attribution_stopped"] = a.AttributionStopped,
            ["load_delay"] = h.LoadDelaySeconds,
            ["fill_rate"] = h.FillRate,
            ["countdown"] = h.CountdownSeconds,
            ["banner_refresh"] = h.BannerRefreshSeconds,
            ["interstitial_revenue"] = h.InterstitialRevenue,
            ["rewarded_revenue"] = h.RewardedRevenue,
            ["banner_revenue"] = h.BannerRevenue,
            ["app_open_revenue"] = h.AppOpenRevenue,
        }.ToJsonString();
    }

    /// <summary>
    /// Reads back what AdsJson wrote. No ids are in the text, so StandIn builds the settings from
    /// the availability flag, the house advert values and the two states.
    /// </summary>
    public static AdSettings ParseAds(string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        var house = new HouseAdSettings
        {
            LoadDelaySeconds = (float)o["load_delay"]!,
            FillRate = (float)o["fill_rate"]!,
            CountdownSeconds = (float)o["countdown"]!,
            BannerRefreshSeconds = (float)o["banner_refresh"]!,
            InterstitialRevenue = (double)o["interstitial_revenue"]!,
            RewardedRevenue = (double)o["rewarded_revenue"]!,
            BannerRevenue = (double)o["banner_revenue"]!,
            AppOpenRevenue = (double)o["app_open_revenue"]!,
        };
        return AdSettings.StandIn((bool)o["available"]!, house, Enum.Parse<DependencyStatus>((string)o["app_core"]!), (bool)o["attribution_stopped"]!);
    }

    /// <summary>
    /// The property beside the key tells the kind: "i" a whole number, "n" a number kept as text,
    /// "t" other text, and none at all a deletion. A key "a" holding the whole number 5 gives
    /// {"k":"a","i":5}; deleted, it gives {"k":"a"}.
    /// </summary>
    public static string EntryJson(PreferenceEntry e)
    {
        var o = new JsonObject { ["k"] = e.Key };
        if (e.Kind == PreferenceKind.Int) o["i"] = e.Int;
        else if (e.Kind == PreferenceKind.Text) o[e.IsNumber ? "n" : "t"] = e.Text;
        return o.ToJsonString();
    }

    public static PreferenceEntry ParseEntry(string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        string key = (string)o["k"]!;
        // The trailing true on the "n" case restores IsNumber, without which the entry would be
        // written back as "t".
        if (o["i"] is { } i) return new PreferenceEntry(key, PreferenceKind.Int, (int)i);
        if (o["t"] is { } t) return new PreferenceEntry(key, PreferenceKind.Text, 0, (string)t!);
        if (o["n"] is { } n) return new PreferenceEntry(key, PreferenceKind.Text, 0, (string)n!, true);
        return PreferenceEntry.Deleted(key);
    }

    /// <summary>
    /// Round-trip format with a point for the decimal mark whatever the machine's culture, so
    /// parsing gives back the same float.
    /// </summary>
    internal static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
