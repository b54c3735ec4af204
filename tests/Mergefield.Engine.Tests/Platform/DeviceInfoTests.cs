/*
 * Checks how the device facts are derived from a culture and from environment variables. Both
 * tests pass the lookup in as a function over a dictionary, so neither the language nor the
 * development flag depends on the machine running them.
 */
using System.Globalization;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Tests.Platform;

public class DeviceInfoTests
{
    [Theory]
    [InlineData(null, null, "fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData(null, "de_DE.UTF-8", "fr_FR.UTF-8", SystemLanguage.German)]   // LC_ALL beats LANG
    [InlineData("vi:en", "C", "en_US.UTF-8", SystemLanguage.Vietnamese)]      // LANGUAGE first, its first entry
    [InlineData(null, "C", "POSIX", SystemLanguage.Unknown)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    [InlineData(null, null, "pl_PL", SystemLanguage.Polish)]
    [InlineData(null, null, "xx_YY", SystemLanguage.Unknown)]
    [InlineData(null, null, "zh_CN.UTF-8", SystemLanguage.Chinese)]
    public void An_invariant_culture_takes_the_language_from_the_locale_variables(string? language, string? lcAll, string? lang, SystemLanguage expected)
    {
        // A variable with a null value and one that is missing look the same to the code under
        // test, since GetValueOrDefault returns null for both.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LANG"] = lang };
        // The invariant culture names no language, which leaves the variables to decide. C and
        // POSIX name none either, so they give Unknown, as does a code that is not recognised.
        Assert.Equal(expected, DeviceInfo.LanguageOf(CultureInfo.InvariantCulture, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_desktop_facts_come_from_the_process_environment()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "ja_JP.UTF-8", [DeviceInfo.DevelopmentVariable] = "1" };
        var info = DeviceInfo.FromEnvironment(k => env.GetValueOrDefault(k), CultureInfo.InvariantCulture);

        Assert.Equal(SystemLanguage.Japanese, info.Language);
        Assert.Same(TimeZoneInfo.Local, info.TimeZone);
        Assert.True(info.IsDevelopmentBuild);
        Assert.Equal(RuntimePlatform.LinuxPlayer, info.Platform);
    }
}
