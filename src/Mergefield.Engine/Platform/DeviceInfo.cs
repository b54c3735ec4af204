/*
 * Holds a settable snapshot of the host's platform, language, time zone and network, plus the
 * product's identity. A plain new instance starts from fixed defaults, whereas FromEnvironment
 * reads the running machine once and leaves the product name, identifier and clock at those
 * defaults. LanguageFromCulture serves LanguageOf, where an Unknown result for the culture makes
 * it try the locale variables.
 */
namespace Mergefield.Engine.Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>
/// Unknown comes last, so default(SystemLanguage) is Afrikaans; code without an answer must return
/// Unknown explicitly.
/// </summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian, Faroese,
    Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian,
    Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish,
    /// <summary>
    /// LanguageFromCulture yields neither Chinese variant: LanguageOf cuts "zh_TW" to "zh", which
    /// maps to plain Chinese.
    /// </summary>
    Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Unknown,
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Facts about the device the game runs on. Hosts fill them in; tests set what they need.</summary>
public sealed partial class DeviceInfo
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;
    public string ProductName { get; set; } = "Mergefield";
    public string ApplicationIdentifier { get; set; } = "com.mergefield.game";
    public SystemLanguage Language { get; set; } = SystemLanguage.English;
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Utc;
    /// <summary>
    /// FromEnvironment reports any available network as local area, and a failed query as
    /// NotReachable; nothing here refreshes it later.
    /// </summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>
    /// FromEnvironment sets this in DEBUG builds, or when the variable is "1", "true" or "yes",
    /// ignoring case and surrounding spaces.
    /// </summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>The local clock; tests replace it to pin dates.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Maps a culture's two-letter name to a language; "" or an unknown name gives <see cref="SystemLanguage.Unknown"/>.</summary>
    public static SystemLanguage LanguageFromCulture(string twoLetter) => twoLetter.ToLowerInvariant() switch
    {
        "en" => SystemLanguage.English,
        "ru" => SystemLanguage.Russian,
        "ko" => SystemLanguage.Korean,
        "ja" => SystemLanguage.Japanese,
        "zh" => SystemLanguage.Chinese,
        "es" => SystemLanguage.Spanish,
        "th" => SystemLanguage.Thai,
        "de" => SystemLanguage.German,
        "pt" => SystemLanguage.Portuguese,
        "it" => SystemLanguage.Italian,
        "id" => SystemLanguage.Indonesian,
        "tr" => SystemLanguage.Turkish,
        "vi" => SystemLanguage.Vietnamese,
        "fr" => SystemLanguage.French,
        "pl" => SystemLanguage.Polish,
        "nl" => SystemLanguage.Dutch,
        "uk" => SystemLanguage.Ukrainian,
        "sv" => SystemLanguage.Swedish,
        "fi" => SystemLanguage.Finnish,
        "cs" => SystemLanguage.Czech,
        _ => SystemLanguage.Unknown,
    };
}
