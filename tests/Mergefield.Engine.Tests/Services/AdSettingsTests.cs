/*
 * Checks how AdSettings.Load turns settings.json and environment variables into advert settings,
 * and what it logs when they are unusable. A test writes the JSON that SettingsJson builds into a
 * temporary folder, calls the Load helper, then inspects the returned settings together with the
 * log. Bad ids switch adverts off with one log line that keeps the value secret, bad tuning values
 * cost a warning, and a folder without ids gets generated ones. The file has to be written before
 * Load runs, because a missing file leads to the development ids.
 */
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;

namespace Mergefield.Engine.Tests.Services;

public class AdSettingsTests
{
    /// <summary>
    /// Comes to 40 + 40 + 6 = 86 characters, the length the malformed-key message asks for, and
    /// mixes lower case, upper case, digits, '-' and '_' so that each accepted kind of character is
    /// present.
    /// </summary>
    private static readonly string GoodKey = new string('a', 40) + new string('Z', 40) + "09-_x9";
    private const string GoodUnit = "0123456789abcdef";

    /// <summary>
    /// An empty key selects GoodKey, so an empty sdk_key cannot be produced through this helper. A
    /// null inter leaves the whole interstitial_unit line out, which differs from writing a
    /// malformed value. The text in extra lands directly after the last value, so it must begin
    /// with a comma to keep the JSON valid.
    /// </summary>
    private static string SettingsJson(string key = "", string? inter = GoodUnit, string extra = "")
    {
        string k = key == "" ? GoodKey : key;
        string i = inter == null ? "" : $"\"interstitial_unit\": \"{inter}\",";
        return $$"""
        {
          "sdk_key": "{{k}}",
          {{i}}
          "rewarded_unit": "{{GoodUnit}}",
          "banner_unit": "{{GoodUnit}}",
          "app_open_unit": "{{GoodUnit}}"{{extra}}
        }
        """;
    }

    private static (AdSettings Settings, Log Log) Load(TempDir dir, Dictionary<string, string?>? env = null)
    {
        var log = new Log();
        // The variable lookup is answered from the dictionary and gives null for a name that is
        // absent, or for every name when env is null, so these lookups do not depend on the
        // machine running the test.
        var s = AdSettings.Load(dir.Path, k => env?.GetValueOrDefault(k), log);
        return (s, log);
    }

    [Fact]
    public void Well_formed_settings_are_read_and_the_environment_overrides_them()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), SettingsJson(extra: ", \"house_ad_fill_rate\": 0.25, \"house_ad_countdown_seconds\": 3, \"app_core_status\": \"Missing\""));
        // The override differs from the rewarded unit in the file, so the assertion below can tell
        // which source won; the interstitial unit has no override and keeps the file's value.
        var (s, log) = Load(dir, new() { ["MERGEFIELD_REWARDED_UNIT"] = "fedcba9876543210" });

        Assert.True(s.AdsAvailable);
        Assert.Equal(GoodKey, s.SdkKey);
        Assert.Equal(GoodUnit, s.InterstitialUnit);
        Assert.Equal("fedcba9876543210", s.RewardedUnit);
        Assert.False(s.UsesDevelopmentIds);
        Assert.Equal(0.25f, s.HouseAds.FillRate);
        Assert.Equal(3f, s.HouseAds.CountdownSeconds);
        Assert.Equal(DependencyStatus.Missing, s.AppCoreStatus);
        Assert.Empty(log.Lines);
        // Settings may end up in a log or message through ToString, so the key must not appear
        // there.
        Assert.DoesNotContain(GoodKey, s.ToString());
    }

    /// <summary>
    /// The first two miss the length of 86 by one on either side. The other three are exactly 86
    /// long (85 + 1, or 42 + 1 + 43) and fail through one character: '+', an inner space, or a
    /// letter outside ASCII.
    /// </summary>
    public static TheoryData<string> MalformedKeys => new()
    {
        new string('a', 85),
        new string('a', 87),
        new string('a', 85) + "+",
        new string('a', 42) + " " + new string('a', 43),
        new string('a', 85) + "é",
    };

    [Theory]
    [MemberData(nameof(MalformedKeys))]
    public void A_malformed_key_turns_adverts_off_with_a_line_that_names_the_setting_but_not_the_value(string key)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), SettingsJson(key: key));
        var (s, log) = Load(dir);

        Assert.False(s.AdsAvailable);
        Assert.Equal("", s.SdkKey);
        // The rewarded unit in the file is well formed, yet it is blanked too: one bad id clears
        // the others.
        Assert.Equal("", s.RewardedUnit);
        var line = Assert.Single(log.Lines);
        Assert.Contains("sdk_key in settings.json is malformed", line);
        Assert.Contains("86 characters", line);
        Assert.DoesNotContain(key.Trim(), line);
        // Catches a message that quotes a shortened piece of the key, which the whole-key check
        // above would miss.
        Assert.DoesNotContain("aaaaaaaa", line);
    }

    /// <summary>
    /// In order: upper-case digits, 15 digits, 17 digits, and 16 characters ending in 'g', which is
    /// not hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF")]
    [InlineData("0123456789abcde")]
    [InlineData("0123456789abcdefa")]
    [InlineData("0123456789abcdeg")]
    public void A_malformed_unit_turns_adverts_off(string unit)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), SettingsJson(inter: unit));
        var (s, log) = Load(dir);

        Assert.False(s.AdsAvailable);
        var line = Assert.Single(log.Lines);
        Assert.Contains("interstitial_unit in settings.json is malformed (expected 16 lower-case hexadecimal digits)", line);
        Assert.DoesNotContain(unit, line);
    }

    [Fact]
    public void A_malformed_environment_override_is_named_by_its_variable_and_a_missing_unit_by_its_key()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), SettingsJson());
        // One character too long at 87. The file still holds a good key, so adverts going off
        // shows that a malformed override is not replaced by the file's value.
        string badKey = "x" + GoodKey;
        var (s, log) = Load(dir, new() { ["MERGEFIELD_SDK_KEY"] = badKey });
        Assert.False(s.AdsAvailable);
        Assert.Contains("MERGEFIELD_SDK_KEY is malformed", Assert.Single(log.Lines));
        Assert.DoesNotContain(badKey, log.Lines[0]);

        File.WriteAllText(dir.File("settings.json"), SettingsJson(inter: null));
        var (s2, log2) = Load(dir);
        Assert.False(s2.AdsAvailable);
        Assert.Contains("interstitial_unit is not set", Assert.Single(log2.Lines));
    }

    [Theory]
    [InlineData("{ \"sdk_key\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"sdk_key\": 12345}")]
    public void A_broken_file_or_a_value_that_is_not_text_turns_adverts_off(string text)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), text);
        var (s, log) = Load(dir);

        Assert.False(s.AdsAvailable);
        Assert.Single(log.Lines);
        // A file that exists but cannot be used must not be taken for a folder without ids,
        // otherwise generated ids would hide the mistake.
        Assert.False(File.Exists(dir.File(AdSettings.DevelopmentFileName)), $"{dir.File(AdSettings.DevelopmentFileName)} exists");
    }

    [Fact]
    public void Without_any_ids_development_ids_are_generated_once_and_reused()
    {
        using var dir = new TempDir();
        var (first, log) = Load(dir);

        Assert.True(first.AdsAvailable);
        Assert.True(first.UsesDevelopmentIds);
        Assert.True(AdSettings.IsValidSdkKey(first.SdkKey));
        Assert.True(AdSettings.IsValidUnitId(first.AppOpenUnit));
        Assert.NotEqual(first.InterstitialUnit, first.RewardedUnit);
        Assert.True(File.Exists(dir.File(AdSettings.DevelopmentFileName)), $"{dir.File(AdSettings.DevelopmentFileName)} is missing");
        var line = Assert.Single(log.Lines);
        Assert.Contains(AdSettings.DevelopmentFileName, line);
        Assert.DoesNotContain(first.SdkKey, line);

        // The second load finds the development file left by the first; equal ids show that they
        // were read back and not generated again.
        var (second, _) = Load(dir);
        Assert.Equal(first.SdkKey, second.SdkKey);
        Assert.Equal(first.BannerUnit, second.BannerUnit);
    }

    [Fact]
    public void Bad_tuning_values_fall_back_to_their_defaults_with_a_warning()
    {
        using var dir = new TempDir();
        // Each value is wrong in its own way: a rate of 3 lies outside the range, "soon" is no
        // number and "Fine" is no known status. That gives the three log lines counted below,
        // while the valid ids keep adverts on.
        File.WriteAllText(dir.File("settings.json"), SettingsJson(extra: ", \"house_ad_fill_rate\": 3, \"house_ad_load_delay_seconds\": \"soon\", \"app_core_status\": \"Fine\""));
        var (s, log) = Load(dir);

        Assert.True(s.AdsAvailable);
        Assert.Equal(1f, s.HouseAds.FillRate);
        Assert.Equal(1f, s.HouseAds.LoadDelaySeconds);
        Assert.Equal(DependencyStatus.Available, s.AppCoreStatus);
        Assert.Equal(3, log.Lines.Count);
    }
}
