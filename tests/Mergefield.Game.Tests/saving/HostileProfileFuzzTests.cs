/*
 * Builds a healthy profile, spoils one row by SQL or one data file beside the database, runs the
 * game on it for two simulated seconds and compares the database with a dump taken before. The
 * case lists hold finished SQL statements or file contents, Damaged applies a statement and
 * remembers the spoiled row, and Play runs the session and hands it back with its log. Play leaves
 * the preference store open, so a test must dispose it before it reads the final state of the
 * file. The tests look for one log line naming the culprit, unchanged neighbours and, for stored
 * values, a surviving copy of the bad row.
 */
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;
using Mergefield.StoreProbe;
using Microsoft.Data.Sqlite;

namespace Mergefield.Game.Tests.Saving;

/// <summary>
/// Every stored key and every data file, one at a time, given a hostile value: the game starts and plays its level,
/// one log line names the bad value, and every other value is as it was.
/// </summary>
[Collection(GameCollection.Name)]
public class HostileProfileFuzzTests
{
    /// <summary>
    /// A fixed clock that agrees with the login day and date in the baseline. On this day the login
    /// is already counted, so the login keys should stay as they are.
    /// </summary>
    private static readonly DateTime Today = new(2026, 1, 10, 12, 0, 0);

    private const string Team = """{"positions":[{"type":0,"evolution":2,"index_pos":3},{"type":1,"evolution":1,"index_pos":7}]}""";

    /// <summary>A healthy profile of a player at level 9 who has already logged in and claimed today.</summary>
    private static void Baseline(IPreferenceStore p)
    {
        // The balance is kept as text, unlike the counters, because it is a 64-bit number.
        p.SetString("long_coin", "123456");
        p.SetInt("level_unlock", 8);
        p.SetInt("animal_level", 3);
        p.SetInt("human_level", 2);
        p.SetInt("animal_spawn_count", 6);
        p.SetInt("human_spawn_count", 4);
        p.SetString("current_team", Team);
        p.SetString("current_trap", """{"levels":[2,1]}""");
        // These two must match Today. Otherwise the game would count a new login and change keys
        // that the tests expect to find untouched.
        p.SetInt("login_day", 10);
        p.SetString("login_date", "2026-01-10");
        p.SetInt("day_count_from_install", 3);
        p.SetInt("day_claimed", 3);
        p.SetInt("sound", 1);
        p.SetInt("music", 0);
        p.SetInt("rate_use", 1);
        p.SetInt("ads_count", 5);
        p.SetString("Notification.LanguageCode", "en");
        p.SetInt("Notification.TimeZoneHours", 0);
    }

    /// <summary>
    /// In these templates {0} is the key and {1} the value. Int and Text set the kind and clear the
    /// other column, which gives a consistent row of perhaps the wrong kind, while Raw takes any
    /// SET clause and can make a row that contradicts itself. Values go in unescaped, so a text
    /// must not contain a single quote. Braces in a value are harmless, as string.Format reads them
    /// only in the template.
    /// </summary>
    private const string Int = "UPDATE prefs SET kind = 0, text_value = NULL, int_value = {1} WHERE key = '{0}'";
    private const string Text = "UPDATE prefs SET kind = 1, int_value = NULL, text_value = '{1}' WHERE key = '{0}'";
    private const string Raw = "UPDATE prefs SET {1} WHERE key = '{0}'";

    /// <summary>
    /// Together with TextKeys this lists the keys that Baseline writes. A key added there belongs
    /// in one of the two lists, and a key listed here without a baseline row makes Sql fail.
    /// </summary>
    private static readonly string[] IntKeys =
        ["level_unlock", "animal_level", "human_level", "animal_spawn_count", "human_spawn_count", "login_day",
         "day_count_from_install", "day_claimed", "sound", "music", "rate_use", "ads_count", "Notification.TimeZoneHours"];

    private static readonly string[] TextKeys = ["long_coin", "current_team", "current_trap", "login_date", "Notification.LanguageCode"];

    /// <summary>
    /// Yields 101 cases: 13 number keys with 5 kinds of damage, 6 of them with both int limits, 5
    /// text keys with 3 kinds, and 9 values made for one key.
    /// </summary>
    public static TheoryData<string, string> HostileValues()
    {
        var data = new TheoryData<string, string>();
        foreach (var key in IntKeys)
        {
            data.Add(key, string.Format(Text, key, "12"));                        // a number stored as text
            data.Add(key, string.Format(Raw, key, "int_value = NULL"));           // nothing where a number belongs
            // This is 2 to the power 40. Cut down to 32 bits it would become 0, which looks like a
            // proper value, so the range has to be checked before narrowing.
            data.Add(key, string.Format(Int, key, "1099511627776"));              // past 32 bits
            data.Add(key, string.Format(Raw, key, "kind = 7"));                   // an unknown kind
            data.Add(key, string.Format(Raw, key, "int_value = x'deadbeef'"));     // bytes
        }
        foreach (var key in new[] { "level_unlock", "animal_level", "human_level", "sound", "music", "login_day" })
        {
            // Both limits fit an int and pass any check of type or width, so only a check against
            // the key's own range can catch them.
            data.Add(key, string.Format(Int, key, "-2147483648"));
            data.Add(key, string.Format(Int, key, "2147483647"));
        }
        foreach (var key in TextKeys)
        {
            data.Add(key, string.Format(Int, key, "5"));                          // a number where text belongs
            data.Add(key, string.Format(Raw, key, "text_value = NULL"));
            data.Add(key, string.Format(Raw, key, "text_value = x'00ff00'"));
        }
        data.Add("long_coin", string.Format(Text, "long_coin", "-5"));
        // Well past long.MaxValue, which is about 9.2 × 10^18.
        data.Add("long_coin", string.Format(Text, "long_coin", "99999999999999999999999"));
        // A parser that stops at the first character that is no digit would take this for 12.
        data.Add("long_coin", string.Format(Text, "long_coin", "12 coins"));
        data.Add("login_date", string.Format(Text, "login_date", "yesterday"));
        data.Add("current_team", string.Format(Text, "current_team", "{\"positions\":[{\"type\":0,"));
        // Five thousand nested arrays, which would strain a reader that recurses without a limit
        // on depth.
        data.Add("current_team", string.Format(Text, "current_team", new string('[', 5000) + new string(']', 5000)));
        // Two good fighters, followed by a cell of 99, an evolution of 40, a type of 5 and a
        // second fighter on cell 7. Four entries are bad, yet the log may name the key in one line
        // only.
        data.Add("current_team", string.Format(Text, "current_team", """{"positions":[{"type":0,"evolution":2,"index_pos":3},{"type":1,"evolution":1,"index_pos":7},{"type":0,"evolution":0,"index_pos":99},{"type":0,"evolution":40,"index_pos":4},{"type":5,"evolution":0,"index_pos":5},{"type":1,"evolution":1,"index_pos":7}]}"""));
        data.Add("current_trap", string.Format(Text, "current_trap", "{\"levels\":" + new string('[', 3000) + new string(']', 3000) + "}"));
        data.Add("current_trap", string.Format(Text, "current_trap", "{\"levels\":\"many\"}"));
        return data;
    }

    /// <summary>
    /// Covers JSON of the wrong shape, endless nesting, binary content and, for the analytics file,
    /// a last line cut off in the middle as a broken append would leave it.
    /// </summary>
    public static TheoryData<string, string> HostileFiles() => new()
    {
        { "push.json", "{\"token\": 12, \"topics\": {\"a\": 1}}" },
        { "push.json", new string('{', 4000) },
        { "push.json", "\u0000\u00ff binary \u0001" },
        { AdSettings.FileName, "[1, 2, 3]" },
        { AdSettings.FileName, new string('[', 4000) + new string(']', 4000) },
        { JsonlAnalytics.FileName, "{\"event\":\"whole\"}\n{\"event\":\"cut" },
        { JsonlAnalytics.FileName, "\u0000\u0000\u0000" },
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_hostile_stored_value_costs_only_itself_and_is_named_in_one_log_line(string key, string damage)
    {
        using var dir = new TempFolder();
        var (db, before, original) = Damaged(dir, key, damage);

        var (game, log) = Play(dir.Path, db);
        // The key must stand in quotes or before a colon, so that a short key such as sound is not
        // counted wherever the word turns up. No line and two lines both fail the test.
        var lines = log.Where(l => l.Contains($"\"{key}\"", StringComparison.Ordinal) || l.Contains($"{key}:", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{key}: expected one line naming it, got:\n{string.Join("\n", log)}");

        // The retry and the close come before the dump, so that the file is compared with the
        // store's last writes in it.
        game.Prefs.RetrySaving();
        ((IDisposable)game.Prefs).Dispose();
        var after = ProfileDump.ReadFile(db);
        // The board writes the team again when nothing of it could be read (the first animal of a fresh profile).
        var mayChange = key == "current_team" ? new[] { key, "animal_spawn_count", TeamRecords.TeamBackupKey } : [key, key + ".backup"];
        // Goes through the old values only: a key the game has added is no failure, but one that
        // has vanished is reported as absent.
        foreach (var (k, v) in before)
        {
            if (mayChange.Contains(k)) continue;
            Assert.True(after.TryGetValue(k, out var now) && now == v, $"{k} changed from {v} to {(now ?? "(absent)")}");
        }
        // The hostile value itself, also when the game wrote the key anew, is kept as it was.
        Assert.True(Row(db, "prefs", key).Contains(original) || Row(db, "damaged", key).Contains(original),
            $"{key}: the original {original} is neither the value nor in the damaged table");
    }

    /// <summary>
    /// Values that could pass for good ones if their kind were ignored, such as the text 10 for day
    /// 10, plus a date that is none.
    /// </summary>
    public static TheoryData<string, string> CountedAnew() => new()
    {
        { "login_day", string.Format(Text, "login_day", "10") },
        { "login_date", string.Format(Int, "login_date", "20260110") },
        { "login_date", string.Format(Text, "login_date", "yesterday") },
        { "day_count_from_install", string.Format(Text, "day_count_from_install", "3") },
    };

    /// <summary>On a new day the login count writes these keys at once: the hostile value is kept before that.</summary>
    [Theory]
    [MemberData(nameof(CountedAnew))]
    public void A_hostile_value_the_game_writes_anew_at_start_is_kept_as_it_was(string key, string damage)
    {
        using var dir = new TempFolder();
        var (db, _, original) = Damaged(dir, key, damage);

        // One day after the baseline, so the login is counted and these keys are rewritten during
        // start-up.
        var (game, _) = Play(dir.Path, db, Today.AddDays(1));
        ((IDisposable)game.Prefs).Dispose();
        // Whole rows are compared, with kind, number and text: the spoiled row must have left
        // prefs and be found unchanged in damaged.
        Assert.DoesNotContain(original, Row(db, "prefs", key));
        Assert.Contains(original, Row(db, "damaged", key));
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_data_file_costs_only_itself_and_is_named_in_one_log_line(string file, string content)
    {
        using var dir = new TempFolder();
        string db = dir.File("profile.db");
        // The store is closed before the dump and before the game opens the same file.
        using (var s = new SqlitePreferenceStore(db, new Log())) Baseline(s);
        var before = ProfileDump.ReadFile(db);
        File.WriteAllText(dir.File(file), content);

        var (game, log) = Play(dir.Path, db);
        Assert.True(log.Count(l => l.Contains(file, StringComparison.Ordinal)) == 1, $"{file}: expected one line naming it, got:\n{string.Join("\n", log)}");
        ((IDisposable)game.Prefs).Dispose();
        var after = ProfileDump.ReadFile(db);
        // No key is exempt here, since the damage lies outside the database.
        foreach (var (k, v) in before)
            Assert.True(after.TryGetValue(k, out var now) && now == v, $"{k} changed from {v} to {(now ?? "(absent)")}");
    }

    /// <summary>Starts the real game on the profile with the desktop's own services in the data folder.</summary>
    private static (GameSession Game, List<string> Log) Play(string dataDir, string db, DateTime? today = null)
    {
        // The store opens before the game's world exists, so its warnings go to a log of their
        // own. The configure step copies them into the world's log, and the caller gets both in
        // one list.
        var log = new Log();
        var prefs = new SqlitePreferenceStore(db, log);
        var device = new DeviceInfo { IsDevelopmentBuild = true, Now = () => today ?? Today };
        // Assigned inside the callback and kept out here, so that the finally block can dispose
        // the services even when an assertion fails.
        ServiceSet? services = null;
        var game = GameSession.Resume(prefs, device: device,
            configure: w => log.Lines.ForEach(w.Log.Warning),
            services: w => services = ServiceSet.CreateDesktop(w, dataDir, new HouseAdSettings(), new HeadlessAdPresenter(), AdSettings.Load(dataDir, _ => null, w.Log)));
        try
        {
            game.Host.StepSeconds(2f);
            Assert.True(game.Control.cur_level > 0, $"was {game.Control.cur_level}");
            Assert.NotEmpty(game.Control.enemies);
            Assert.NotEmpty(game.Control.allies);
            // The log is copied before the services are disposed, so lines written during their
            // disposal are not counted.
            return (game, game.World.Log.Lines.ToList());
        }
        finally
        {
            services?.Dispose();
        }
    }

    /// <summary>The baseline profile with one value damaged: the file, its values before, and the damaged row as stored.</summary>
    private static (string Db, Dictionary<string, string> Before, string Original) Damaged(TempFolder dir, string key, string damage)
    {
        string db = dir.File("profile.db");
        using (var s = new SqlitePreferenceStore(db, new Log())) Baseline(s);
        var before = ProfileDump.ReadFile(db);
        Sql(db, damage);
        // Read after the damage and before the game starts. This is the exact row that must later
        // turn up in prefs or in damaged.
        return (db, before, Row(db, "prefs", key).Single());
    }

    /// <summary>The rows of a key in a table, each as its kind, number and text exactly as stored.</summary>
    private static List<string> Row(string db, string table, string key)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left on it when the game opens it or the folder is deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // quote() turns each column into an SQL literal, so number, text, bytes and NULL stay
        // distinct and GetString never meets a null. A login_day of 10 reads "0 10 NULL" when
        // healthy and "1 NULL '10'" once stored as text. The table name cannot be a parameter, so
        // it is put in directly.
        cmd.CommandText = $"SELECT quote(kind), quote(int_value), quote(text_value) FROM {table} WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)} {r.GetString(1)} {r.GetString(2)}");
        return rows;
    }

    private static void Sql(string db, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Exactly one row must change. With a mistyped key nothing would be damaged, and the test
        // would be checking a healthy profile.
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }
}
