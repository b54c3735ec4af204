/*
 * Exercises the static ZELMediation_Config against real files, checking both the record it keeps
 * in memory and the exact text it leaves on disk. The constructor points it at a path inside a new
 * scratch folder, and Dispose points it back at the default path before removing that folder.
 * Tests typically put raw text in the file, call a static method, then compare the returned
 * sections and the file text. The chosen path and the current record are shared static state, so
 * the tests rely on xUnit running the tests of one class one after another.
 */
using System.Text;
using ZELMediation;

namespace Mergefield.Game.Tests.Services;

/// <summary>The mediation configuration file, read and written in a scratch folder.</summary>
public sealed class MediationConfigTests : IDisposable
{
    /// <summary>
    /// Exact text expected after a blank file is filled, key order included. The line break is
    /// joined on as an escape because a raw string literal would keep a backslash and an n as two
    /// characters.
    /// </summary>
    private const string DefaultsLine =
        """{"qmediationVersion":"v2.6","enableLogKeel":false,"ironsource":{"ironsource_key_android":"","ironsource_key_ios":""},"max":{"MaxSdkKey":"","InterstitialAdUnitId":"","RewardedAdUnitId":"","RewardedInterstitialAdUnitId":"","BannerAdUnitId":"","MRecAdUnitId":""}}""" + "\n";

    /// <summary>
    /// Each string key holds a different value, so two keys swapped by a reader or writer would
    /// show. The switch is false here, and tests get the expected text of a changed file by
    /// replacing just that pair.
    /// </summary>
    private const string Filled =
        """{"qmediationVersion":"v3.1","enableLogKeel":false,"ironsource":{"ironsource_key_android":"and","ironsource_key_ios":"ios"},"max":{"MaxSdkKey":"sdk","InterstitialAdUnitId":"inter","RewardedAdUnitId":"reward","RewardedInterstitialAdUnitId":"rinter","BannerAdUnitId":"banner","MRecAdUnitId":"mrec"}}""" + "\n";

    private readonly string _dir;
    private readonly string _file;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the random name
    /// gives each case its own folder. The configuration file itself is not created, which the
    /// missing-file test depends on.
    /// </summary>
    public MediationConfigTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "medcfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "zel_mediation_config.txt");
        ZELMediation_Config.UseConfigFile(_file);
    }

    public void Dispose()
    {
        // The path is static and outlives this instance. Without the reset it would go on naming a
        // file in the folder deleted on the next line.
        ZELMediation_Config.UseConfigFile(ZELMediation_Config.configPath);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The encoding writes no byte order mark, so the file holds just the given text and an empty
    /// string gives a file of zero bytes.
    /// </summary>
    private void Put(string text) => File.WriteAllText(_file, text, new UTF8Encoding(false));

    private string FileText() => File.ReadAllText(_file);

    /// <summary>Forget the current record, as a fresh tooling run would.</summary>
    private void Restart() => ZELMediation_Config.UseConfigFile(_file);

    [Fact]
    public void The_file_path_defaults_to_the_project_relative_path()
    {
        Assert.Equal("Assets/1ZELMediationSDK/Resources/zel_mediation_config.txt", ZELMediation_Config.configPath);
        // The constructor has already chosen the scratch file, so the default must be selected
        // again here. Selecting a path reads nothing, which is why no record exists afterwards.
        ZELMediation_Config.UseConfigFile(ZELMediation_Config.configPath);
        Assert.Equal(ZELMediation_Config.configPath, ZELMediation_Config.ConfigFile);
        Assert.False(ZELMediation_Config.HasConfig);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("  \r\n")]
    public void An_empty_file_reads_as_the_defaults_and_is_filled_with_them(string blank)
    {
        Put(blank);

        // Reading is not free of side effects here: for a blank file this call also writes the
        // defaults to disk, which the comparison of the file text below confirms.
        var c = ZELMediation_Config.ReadConfig();

        Assert.Equal("v2.6", c.qmediationVersion);
        Assert.False(c.enableLogKeel);
        AssertMax(c.max, "", "", "", "", "", "");
        Assert.Equal("", c.ironsource.ironsource_key_android);
        Assert.Equal("", c.ironsource.ironsource_key_ios);
        string text = FileText();
        Assert.StartsWith("""{"qmediationVersion":"v2.6",""", text);
        Assert.Equal(DefaultsLine, text);
    }

    [Fact]
    public void A_file_with_only_the_version_gives_empty_sections_and_a_get_writes_nothing()
    {
        // Unlike a blank file, a file with content is not completed on disk when it is loaded.
        // Missing sections become empty strings in memory only, and the file stays as it was.
        const string onlyVersion = """{"qmediationVersion":"v2.4"}""";
        Put(onlyVersion);

        var max = ZELMediation_Config.GetMaxConfig();
        var iron = ZELMediation_Config.GetIronsourceConfig();

        AssertMax(max, "", "", "", "", "", "");
        Assert.Equal("", iron.ironsource_key_android);
        Assert.Equal("", iron.ironsource_key_ios);
        Assert.Equal(onlyVersion, FileText());
    }

    [Fact]
    public void SetLogKeel_before_any_read_reads_the_file_then_writes_it_back_with_only_the_switch_changed()
    {
        Put(Filled);
        // Put only touches the disk, so no record is loaded yet. The setter has to load the file
        // itself; if it started from the defaults, the stored keys would be overwritten with empty
        // strings.
        Assert.False(ZELMediation_Config.HasConfig);

        ZELMediation_Config.SetLogKeel(true);

        Assert.Equal(Filled.Replace("\"enableLogKeel\":false", "\"enableLogKeel\":true"), FileText());
    }

    [Fact]
    public void Every_setter_reads_first_and_writes_its_change_in_the_key_order()
    {
        // The sections and the keys inside max are out of order, and the version and ironsource
        // are missing. The text written next has the fixed order, keeps "k", "m" and the true
        // switch, and fills the gaps with empty strings.
        Put("""{"max":{"MRecAdUnitId":"m","MaxSdkKey":"k"},"enableLogKeel":true}""");

        ZELMediation_Config.SetSdkVersion("v3.1");
        Assert.Equal("""{"qmediationVersion":"v3.1","enableLogKeel":true,"ironsource":{"ironsource_key_android":"","ironsource_key_ios":""},"max":{"MaxSdkKey":"k","InterstitialAdUnitId":"","RewardedAdUnitId":"","RewardedInterstitialAdUnitId":"","BannerAdUnitId":"","MRecAdUnitId":"m"}}""" + "\n", FileText());

        // No WriteConfig call follows these three setters, so the final comparison holds only
        // because the setters save the file themselves.
        ZELMediation_Config.SetLogKeel(false);
        ZELMediation_Config.ConfigIronsource("and", "ios");
        ZELMediation_Config.ConfigMAX("sdk", "inter", "reward", "rinter", "banner", "mrec");
        Assert.Equal(Filled, FileText());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("""{"qmediationVersion":"v9"}""")]
    public void GetIronsourceVersion_is_none_whatever_the_file_holds(string? content)
    {
        // A null row leaves the file absent. As "{" would make a read throw, the constant answer
        // for all four rows shows that this call does not depend on the file parsing.
        if (content is not null) Put(content);
        Assert.Equal("none", ZELMediation_Config.GetIronsourceVersion());
    }

    [Fact]
    public void What_WriteConfig_writes_reads_back_as_the_same_record()
    {
        Put("");
        ZELMediation_Config.ReadConfig();
        // The quotes, the backslash and angle brackets below, and the accented letter are
        // characters a JSON writer may escape, so they test that escaping is undone on reading.
        ZELMediation_Config.SetSdkVersion("v2.7 \"beta\" é");
        ZELMediation_Config.SetLogKeel(true);
        ZELMediation_Config.ConfigIronsource("a\\b", "<ios>");
        ZELMediation_Config.ConfigMAX("sdk", "inter", "reward", "rinter", "banner", "mrec");
        ZELMediation_Config.WriteConfig();
        string written = FileText();

        // Dropping the record means the values checked below can only have come from the file.
        Restart();
        var c = ZELMediation_Config.ReadConfig();

        Assert.Equal("v2.7 \"beta\" é", c.qmediationVersion);
        Assert.True(c.enableLogKeel);
        Assert.Equal("a\\b", c.ironsource.ironsource_key_android);
        Assert.Equal("<ios>", c.ironsource.ironsource_key_ios);
        AssertMax(c.max, "sdk", "inter", "reward", "rinter", "banner", "mrec");
        // One line, ended by one line break.
        Assert.EndsWith("}\n", written);
        // The range leaves out the last character, which is the closing line break already
        // checked, so a break found here would be inside the record.
        Assert.DoesNotContain('\n', written[..^1]);
        ZELMediation_Config.WriteConfig();
        Assert.Equal(written, FileText());
    }

    /// <summary>
    /// The rows mix broken JSON with valid JSON of the wrong shape. A null at the top level is an
    /// error, whereas a null section inside the object reads as defaults.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"max":5}""")]
    [InlineData("""{"enableLogKeel":"yes"}""")]
    public void Malformed_text_is_an_error_that_leaves_the_record_and_the_file_alone(string bad)
    {
        Put(Filled);
        // Loads a good record first, so there is something for the failed read to damage.
        // ReadConfig goes back to the disk even when a record exists, which is why the next call
        // throws.
        ZELMediation_Config.ReadConfig();
        Put(bad);

        Assert.Throws<FormatException>(() => ZELMediation_Config.ReadConfig());

        // The file is still malformed at this point, so this getter can only succeed by using the
        // record in memory instead of reading again.
        AssertMax(ZELMediation_Config.GetMaxConfig(), "sdk", "inter", "reward", "rinter", "banner", "mrec");
        Assert.Equal(bad, FileText());

        // With no record yet, the failed read leaves none, and a setter that reads first writes nothing.
        Restart();
        Assert.Throws<FormatException>(() => ZELMediation_Config.SetLogKeel(true));
        Assert.False(ZELMediation_Config.HasConfig);
        Assert.Equal(bad, FileText());
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole_and_no_temporary_file()
    {
        Put(Filled);
        ZELMediation_Config.ReadConfig();
        // Saving goes through a file named like the target plus ".tmp". A folder with that name
        // makes the save fail before the real file is replaced.
        Directory.CreateDirectory(_file + ".tmp"); // the temporary file cannot be created, as on a full disk

        Assert.ThrowsAny<Exception>(() => ZELMediation_Config.SetLogKeel(true)); // the error reaches the caller
        Assert.Equal(Filled, FileText());

        // Once the obstacle is gone the same call works without a reload. The final count covers
        // files only and must find just the configuration file, so the temporary one is gone after
        // a successful save too.
        Directory.Delete(_file + ".tmp");
        ZELMediation_Config.SetLogKeel(true);
        Assert.Contains("\"enableLogKeel\":true", FileText());
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_file_over_one_megabyte_is_refused_with_its_size_and_left_alone()
    {
        // The text is valid JSON, so only its size can cause the refusal: 22 characters before the
        // value, 1,048,576 in it and 2 after make 1,048,600 bytes, 24 over the limit.
        string huge = "{\"qmediationVersion\":\"" + new string('v', 1024 * 1024) + "\"}";
        Put(huge);
        var e = Assert.Throws<FormatException>(() => ZELMediation_Config.ReadConfig());
        Assert.Contains("at most 1048576 bytes", e.Message);
        Assert.False(ZELMediation_Config.HasConfig);
        Assert.Equal(huge, FileText());
    }

    [Fact]
    public void A_missing_file_or_folder_is_an_error_and_nothing_is_created()
    {
        Assert.Throws<FileNotFoundException>(() => ZELMediation_Config.ReadConfig());
        // The setter fails in the read it does first, so it never reaches its write and cannot
        // create the file from its arguments.
        Assert.Throws<FileNotFoundException>(() => ZELMediation_Config.ConfigMAX("k", "", "", "", "", ""));
        Assert.False(ZELMediation_Config.HasConfig);
        Assert.False(File.Exists(_file), $"{_file} exists");

        string inMissingFolder = Path.Combine(_dir, "nowhere", "zel_mediation_config.txt");
        // Choosing a path does not check that it exists. The error comes at the first read, with a
        // different exception type for a missing folder than for a missing file.
        ZELMediation_Config.UseConfigFile(inMissingFolder);
        Assert.Throws<DirectoryNotFoundException>(() => ZELMediation_Config.GetMaxConfig());
        Assert.False(Directory.Exists(Path.GetDirectoryName(inMissingFolder)), $"{Path.GetDirectoryName(inMissingFolder)} exists");

        // WriteConfig before any read has nothing to write.
        ZELMediation_Config.WriteConfig();
        Assert.False(Directory.Exists(Path.GetDirectoryName(inMissingFolder)), $"{Path.GetDirectoryName(inMissingFolder)} exists");
    }

    [Fact]
    public void A_failed_write_reaches_the_caller_and_the_change_stays_in_memory()
    {
        Put(Filled);
        ZELMediation_Config.ReadConfig();
        // A folder where the file was: it cannot be opened for writing.
        File.Delete(_file);
        Directory.CreateDirectory(_file);

        // The exception is recorded rather than expected by type because either of two unrelated
        // types is accepted for opening a folder as a file.
        var failure = Record.Exception(() => ZELMediation_Config.SetLogKeel(true));
        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());

        Directory.Delete(_file);
        // The file no longer exists, so the whole text comes from memory, including the switch set
        // by the call that failed. A caller can therefore retry with WriteConfig alone.
        ZELMediation_Config.WriteConfig();
        Assert.Equal(Filled.Replace("\"enableLogKeel\":false", "\"enableLogKeel\":true"), FileText());
    }

    [Fact]
    public void Sections_from_Get_are_copies_until_passed_back_through_Set()
    {
        Put(Filled);
        var max = ZELMediation_Config.GetMaxConfig();
        var iron = ZELMediation_Config.GetIronsourceConfig();
        max.MaxSdkKey = "changed";
        iron.ironsource_key_ios = "changed";

        AssertMax(ZELMediation_Config.GetMaxConfig(), "sdk", "inter", "reward", "rinter", "banner", "mrec");
        Assert.Equal("ios", ZELMediation_Config.GetIronsourceConfig().ironsource_key_ios);
        // Writes the current record, so the file would show "changed" here if a getter had handed
        // out the live section.
        ZELMediation_Config.WriteConfig();
        Assert.Equal(Filled, FileText());

        ZELMediation_Config.SetMaxConfig(max);
        ZELMediation_Config.SetIronsourceConfig(iron);
        Assert.Equal("changed", ZELMediation_Config.GetMaxConfig().MaxSdkKey);
        Assert.Equal("changed", ZELMediation_Config.GetIronsourceConfig().ironsource_key_ios);
        Assert.Contains("\"MaxSdkKey\":\"changed\"", FileText());
        Assert.Contains("\"ironsource_key_ios\":\"changed\"", FileText());

        // Set keeps the section itself, so a later change to it goes out with the next write.
        max.BannerAdUnitId = "later";
        ZELMediation_Config.WriteConfig();
        Assert.Contains("\"BannerAdUnitId\":\"later\"", FileText());
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_null_sections_read_as_defaults()
    {
        // The unknown "extra" and "Other" are skipped, the null section and the null MaxSdkKey
        // become empty strings, and "b" is kept. Saving afterwards drops the unknown keys from the
        // file for good.
        Put("""{"extra":{"deep":[1]},"qmediationVersion":"v2.5","ironsource":null,"max":{"MaxSdkKey":null,"BannerAdUnitId":"b","Other":1}}""");

        var c = ZELMediation_Config.ReadConfig();

        Assert.Equal("v2.5", c.qmediationVersion);
        Assert.Equal("", c.ironsource.ironsource_key_android);
        AssertMax(c.max, "", "", "", "", "b", "");
        ZELMediation_Config.WriteConfig();
        Assert.DoesNotContain("extra", FileText());
        Assert.DoesNotContain("null", FileText());
    }

    [Fact]
    public void The_record_constructor_and_clones_carry_every_field()
    {
        // This constructor takes the rewarded id before the interstitial one, the reverse of
        // ConfigMAX. The two ids it does not take stay empty.
        var c = new config(true, "sdk", "reward", "inter", "banner");
        Assert.Equal("v2.6", c.qmediationVersion);
        Assert.True(c.enableLogKeel);
        AssertMax(c.max, "sdk", "inter", "reward", "", "banner", "");
        // If default records shared one section object, a change made through one record would
        // appear in the other.
        Assert.NotSame(new config().max, new config().max);

        var m = new maxConfig
        {
            MaxSdkKey = "1",
            InterstitialAdUnitId = "2",
            RewardedAdUnitId = "3",
            RewardedInterstitialAdUnitId = "4",
            BannerAdUnitId = "5",
            MRecAdUnitId = "6",
        };
        // Six different values make a field that the copy misses or swaps visible.
        var mc = m.clone();
        Assert.NotSame(m, mc);
        AssertMax(mc, "1", "2", "3", "4", "5", "6");

        var i = new ironsourceConfig { ironsource_key_android = "a", ironsource_key_ios = "b" };
        var ic = i.clone();
        Assert.NotSame(i, ic);
        Assert.Equal(("a", "b"), (ic.ironsource_key_android, ic.ironsource_key_ios));
    }

    /// <summary>
    /// Takes the values in the same order as ConfigMAX and compares them as one tuple, so a failure
    /// shows all six together.
    /// </summary>
    private static void AssertMax(maxConfig m, string sdk, string inter, string reward, string rinter, string banner, string mrec)
    {
        Assert.Equal(
            (sdk, inter, reward, rinter, banner, mrec),
            (m.MaxSdkKey, m.InterstitialAdUnitId, m.RewardedAdUnitId, m.RewardedInterstitialAdUnitId, m.BannerAdUnitId, m.MRecAdUnitId));
    }
}
