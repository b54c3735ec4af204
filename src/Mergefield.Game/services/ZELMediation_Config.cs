using System.Text;
using Mergefield.Engine.Serialization;

namespace ZELMediation;

/// <summary>
/// Reads and writes the mediation configuration file for the build set-up tooling; the running game never calls
/// this. Every change is written straight back. Errors (missing file, bad JSON, a failed write) reach the caller.
/// Nothing here logs: the file holds the network's SDK key.
/// </summary>
public static class ZELMediation_Config
{
    /// <summary>Where the file lives, relative to the project folder the tooling runs in.</summary>
    public const string configPath = "Assets/1ZELMediationSDK/Resources/zel_mediation_config.txt";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Larger files are refused: the record is a few hundred bytes, and the whole file is read into memory.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static string _path = configPath;
    private static config? _config;

    /// <summary>The file every operation reads and writes.</summary>
    public static string ConfigFile => _path;

    /// <summary>True once a read has given a current record.</summary>
    public static bool HasConfig => _config is not null;

    /// <summary>
    /// Points the tool at another file (a different project folder, a test folder) and forgets the current record,
    /// so a record read from one file is never written into another.
    /// </summary>
    public static void UseConfigFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _path = path;
        _config = null;
    }

    /// <summary>Reads the file as the current record; an empty file becomes the defaults and is written back.</summary>
    /// <exception cref="IOException">The file or its folder cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">No access to the file.</exception>
    /// <exception cref="FormatException">The text is not the configuration object; the current record is kept.</exception>
    public static config ReadConfig()
    {
        string text;
        using (var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.Length > MaxFileBytes)
                throw new FormatException($"{_path} is {stream.Length} bytes; a mediation configuration is at most {MaxFileBytes} bytes");
            using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }

        // A blank file holds nothing to lose, so it is filled with the defaults.
        if (string.IsNullOrWhiteSpace(text))
        {
            _config = new config();
            WriteConfig();
            return _config;
        }

        var read = JsonUtility.FromJson<config>(text);
        Normalize(read);
        _config = read;
        return _config;
    }

    /// <summary>
    /// Writes the current record as one line of compact JSON; does nothing before the first read. The text goes to
    /// a temporary file that then replaces the old one, so a full disk or a kill half-way leaves the old file whole.
    /// </summary>
    public static void WriteConfig()
    {
        if (_config is null) return;
        Normalize(_config);
        // Serialised before any file is touched, so a record that cannot be written never empties the file.
        string json = JsonUtility.ToJson(_config) + "\n";
        string tmp = _path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new StreamWriter(stream, Utf8);
                writer.Write(json);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the old file is whole either way */ }
            throw;
        }
    }

    public static config ValidateConfig() => ReadConfig();

    public static string GetIronsourceVersion() => "none";

    public static ironsourceConfig GetIronsourceConfig() => Current().ironsource.clone();

    public static maxConfig GetMaxConfig() => Current().max.clone();

    public static void SetLogKeel(bool enable)
    {
        Current().enableLogKeel = enable;
        WriteConfig();
    }

    /// <summary>Stores the given section itself, not a copy.</summary>
    public static void SetIronsourceConfig(ironsourceConfig ironsource)
    {
        ArgumentNullException.ThrowIfNull(ironsource);
        Current().ironsource = ironsource;
        WriteConfig();
    }

    /// <summary>Stores the given section itself, not a copy.</summary>
    public static void SetMaxConfig(maxConfig max)
    {
        ArgumentNullException.ThrowIfNull(max);
        Current().max = max;
        WriteConfig();
    }

    public static void SetSdkVersion(string version)
    {
        Current().qmediationVersion = version ?? "";
        WriteConfig();
    }

    public static void ConfigIronsource(string ironsource_key_android, string ironsource_key_ios)
    {
        var section = Current().ironsource;
        section.ironsource_key_android = ironsource_key_android ?? "";
        section.ironsource_key_ios = ironsource_key_ios ?? "";
        WriteConfig();
    }

    public static void ConfigMAX(string MaxSdkKey, string InterstitialAdUnitId, string RewardedAdUnitId,
        string RewardedInterstitialAdUnitId, string BannerAdUnitId, string MRecAdUnitId)
    {
        var section = Current().max;
        section.MaxSdkKey = MaxSdkKey ?? "";
        section.InterstitialAdUnitId = InterstitialAdUnitId ?? "";
        section.RewardedAdUnitId = RewardedAdUnitId ?? "";
        section.RewardedInterstitialAdUnitId = RewardedInterstitialAdUnitId ?? "";
        section.BannerAdUnitId = BannerAdUnitId ?? "";
        section.MRecAdUnitId = MRecAdUnitId ?? "";
        WriteConfig();
    }

    private static config Current() => _config ?? ReadConfig();

    // A file may say null where a section or text belongs; the record keeps defaults there instead, so later
    // operations never meet a missing section and what is written reads back the same.
    private static void Normalize(config c)
    {
        c.qmediationVersion ??= "";
        c.ironsource ??= new ironsourceConfig();
        c.max ??= new maxConfig();
        var i = c.ironsource;
        i.ironsource_key_android ??= "";
        i.ironsource_key_ios ??= "";
        var m = c.max;
        m.MaxSdkKey ??= "";
        m.InterstitialAdUnitId ??= "";
        m.RewardedAdUnitId ??= "";
        m.RewardedInterstitialAdUnitId ??= "";
        m.BannerAdUnitId ??= "";
        m.MRecAdUnitId ??= "";
    }
}
