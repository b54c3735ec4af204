using System.Globalization;
using System.Net.NetworkInformation;

namespace Mergefield.Engine.Platform;

public sealed partial class DeviceInfo
{
    /// <summary>Set to 1 (or true) to mark a release build as a development build, so its logs are kept.</summary>
    public const string DevelopmentVariable = "MERGEFIELD_DEVELOPMENT";

    /// <summary>The facts of the desktop this process runs on.</summary>
    public static DeviceInfo FromEnvironment(Func<string, string?>? environment = null, CultureInfo? uiCulture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return new DeviceInfo
        {
            Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
                : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
                : RuntimePlatform.LinuxPlayer,
            Language = LanguageOf(uiCulture ?? CultureInfo.CurrentUICulture, environment),
            TimeZone = TimeZoneInfo.Local,
            InternetReachability = NetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            IsDevelopmentBuild = IsDebugBuild || IsTruthy(environment(DevelopmentVariable)),
        };
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>
    /// The culture's language; when the culture is invariant (this build runs with invariant globalisation, so it
    /// usually is) the POSIX locale variables decide, in their order of precedence. "C" and "POSIX" say nothing.
    /// </summary>
    public static SystemLanguage LanguageOf(CultureInfo culture, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(culture.Name))
        {
            var fromCulture = LanguageFromCulture(culture.TwoLetterISOLanguageName);
            if (fromCulture != SystemLanguage.Unknown) return fromCulture;
        }
        foreach (var name in LocaleVariables)
        {
            string? value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE may list several, "fr:en"; the first one counts.
            string first = value.Split(':')[0];
            string lang = first.Split('_', '.', '@', '-')[0];
            if (lang.Length == 0 || lang == "C" || lang == "POSIX") continue;
            return LanguageFromCulture(lang);
        }
        return SystemLanguage.Unknown;
    }

    private static readonly string[] LocaleVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    private static bool IsTruthy(string? v) =>
        v != null && (v.Trim() == "1" || v.Trim().Equals("true", StringComparison.OrdinalIgnoreCase) || v.Trim().Equals("yes", StringComparison.OrdinalIgnoreCase));

    private static bool NetworkAvailable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
