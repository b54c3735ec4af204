/*
 * Checks how the saved team and trap texts are read back. Missing text gives an empty record, and
 * valid text comes back unchanged. Damaged text gives whatever can be kept, a description of the
 * fault, one log line and a backup of the text. xUnit creates a new instance for each test case,
 * so the store and the log start empty every time. No game session is started, so the class stays
 * out of the game collection.
 */
using Mergefield.Engine.Platform;
using Mergefield.Engine.Serialization;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;

namespace Mergefield.Game.Tests.Board;

public class TeamRecordsTests
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly Log _log = new();

    /// <summary>
    /// Builds the same compact form that JsonUtility.ToJson writes, since one test compares whole
    /// texts. The values are not checked, so entries out of range can be made too.
    /// </summary>
    private static string Entry(int type, int evo, int cell) => $"{{\"type\":{type},\"evolution\":{evo},\"index_pos\":{cell}}}";
    private static string Team(params string[] entries) => "{\"positions\":[" + string.Join(",", entries) + "]}";

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void No_saved_text_is_a_fresh_empty_team(string? text)
    {
        // Null and empty text both mean that nothing was saved yet, which is no fault: nothing is
        // described, logged or backed up.
        var team = TeamRecords.ParseTeam(text, _log, _prefs, out var dropped);
        Assert.Empty(team.positions);
        Assert.Null(dropped);
        Assert.Empty(_log.Lines);
        Assert.False(_prefs.HasKey(TeamRecords.TeamBackupKey));
    }

    /// <summary>A team damaged twice: the backup keeps the first text, and both originals are kept on disk.</summary>
    [Fact]
    public void A_second_damaged_team_keeps_the_first_backup_and_every_original()
    {
        using var dir = new Saving.TempFolder();
        string db = dir.File("profile.db");
        // Cell 15 lies just past the last cell, 14, so this text is damaged but partly usable,
        // while the second one cannot be read at all.
        string first = Team(Entry(0, 0, 2), Entry(0, 1, 15));
        // The store is closed at the end of this block, before the file is opened again through a
        // plain connection.
        using (var disk = new SqlitePreferenceStore(db, _log))
        {
            disk.SetString("current_team", first);
            TeamRecords.ParseTeam(disk.GetString("current_team"), _log, disk, out _);
            disk.SetString("current_team", "garbage");
            TeamRecords.ParseTeam(disk.GetString("current_team"), _log, disk, out _);
            // The backup key is written once: the second damaged text must not replace the first.
            Assert.Equal(first, disk.GetString(TeamRecords.TeamBackupKey));
        }
        // Without pooling, disposing the connection really closes the file, so the temporary
        // folder, disposed after it, is not held open.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Sorting by rowid lists the texts in the order they were stored, which the comparison
        // below relies on.
        cmd.CommandText = "SELECT text_value FROM damaged WHERE key = 'current_team' ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        var kept = new List<string>();
        while (r.Read()) kept.Add(r.GetString(0));
        Assert.Equal([first, "garbage"], kept);
    }

    [Fact]
    public void A_valid_team_comes_back_whole_in_placement_order_without_a_backup()
    {
        // The cells 2, 0, 14 are out of order on purpose, so sorting would show. Cells 0 and 14
        // and grade 14 are the outermost values still accepted.
        string text = Team(Entry(0, 0, 2), Entry(1, 14, 0), Entry(0, 3, 14));
        var team = TeamRecords.ParseTeam(text, _log, _prefs, out var dropped);
        Assert.Null(dropped);
        Assert.Equal(new[] { 2, 0, 14 }, team.positions.Select(p => p.index_pos));
        Assert.Equal(text, JsonUtility.ToJson(team));
        Assert.Empty(_log.Lines);
        Assert.False(_prefs.HasKey(TeamRecords.TeamBackupKey));
    }

    /// <summary>
    /// Each row gives the text, the cells that survive and a part of the fault message. The numbers
    /// sit just outside the limits: cells -1 and 15, grades -1 and 15, type 2. A text broken off
    /// before its end loses everything, even the entry that looks complete, and blanks count as
    /// unreadable, unlike empty text.
    /// </summary>
    public static TheoryData<string, int[], string> DamagedTeams => new()
    {
        { Team(Entry(0, 0, 2), Entry(0, 1, 15)), new[] { 2 }, "index_pos 15" },
        { Team(Entry(0, 0, -1), Entry(1, 0, 4)), new[] { 4 }, "index_pos -1" },
        { Team(Entry(0, 0, 3), Entry(1, 5, 3), Entry(0, 2, 3)), new[] { 3 }, "cell 3 taken twice" },
        { Team(Entry(0, 15, 1), Entry(0, 14, 2)), new[] { 2 }, "evolution 15" },
        { Team(Entry(0, -1, 1)), Array.Empty<int>(), "evolution -1" },
        { Team(Entry(2, 0, 1), Entry(1, 0, 5)), new[] { 5 }, "type 2" },
        { Team("null", Entry(1, 0, 6)), new[] { 6 }, "empty entry" },
        { "{\"positions\":null}", Array.Empty<int>(), "no positions list" },
        { "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}", Array.Empty<int>(), "unreadable record" },
        { "garbage", Array.Empty<int>(), "unreadable record" },
        { "[]", Array.Empty<int>(), "unreadable record" },
        { "  ", Array.Empty<int>(), "unreadable record" },
    };

    [Theory]
    [MemberData(nameof(DamagedTeams))]
    public void A_damaged_team_keeps_its_valid_entries_backs_up_the_text_and_logs_once(string text, int[] keptCells, string fault)
    {
        var team = TeamRecords.ParseTeam(text, _log, _prefs, out var dropped);
        Assert.Equal(keptCells, team.positions.Select(p => p.index_pos));
        Assert.NotNull(dropped);
        Assert.Contains(fault, dropped);
        // The backup is the raw text as it was saved, not the cleaned team.
        Assert.Equal(text, _prefs.GetString(TeamRecords.TeamBackupKey));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("current_team", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void Several_faults_are_named_in_one_line()
    {
        // Entries are numbered from zero. Entry 1 repeats the cell of entry 0 and is dropped;
        // entry 2 is dropped for its grade before it can claim cell 2, so entry 3 may take that
        // cell. That makes 2 of 4.
        TeamRecords.ParseTeam(Team(Entry(0, 0, 1), Entry(0, 0, 1), Entry(1, 20, 2), Entry(1, 0, 2)), _log, _prefs, out var dropped);
        Assert.Equal("2 of 4 entries (entry 1: cell 1 taken twice; entry 2: evolution 20)", dropped);
        Assert.Single(_log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void No_saved_traps_is_an_empty_record(string? text)
    {
        var traps = TeamRecords.ParseTraps(text, _log, _prefs, out var dropped);
        Assert.Empty(traps.levels);
        Assert.Null(dropped);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("{\"levels\":[2,1]}", new[] { 2, 1 })]
    [InlineData("{\"levels\":[7,0]}", new[] { 7, 0 })] // the board clamps when it shows them
    [InlineData("{\"levels\":[]}", new int[0])]
    public void Readable_traps_are_kept_as_saved(string text, int[] levels)
    {
        // Levels are not checked against a range here, so 7 and 0 pass, and an empty list is a
        // valid record rather than a fault.
        var traps = TeamRecords.ParseTraps(text, _log, _prefs, out var dropped);
        Assert.Equal(levels, traps.levels);
        Assert.Null(dropped);
        Assert.False(_prefs.HasKey(TeamRecords.TrapBackupKey));
    }

    [Theory]
    [InlineData("{\"levels\":[2,", "unreadable record")]
    [InlineData("{\"levels\":[\"a\"]}", "unreadable record")]
    [InlineData("{\"levels\":null}", "no levels list")]
    [InlineData("5", "unreadable record")]
    public void Unreadable_traps_are_an_empty_record_with_the_text_backed_up(string text, string fault)
    {
        // Traps are not rescued one by one as team entries are: the cut-off list loses its
        // readable 2 as well. Their backup has its own key, so it cannot take the place of a
        // team's.
        var traps = TeamRecords.ParseTraps(text, _log, _prefs, out var dropped);
        Assert.Empty(traps.levels);
        Assert.Contains(fault, dropped);
        Assert.Equal(text, _prefs.GetString(TeamRecords.TrapBackupKey));
        Assert.False(_prefs.HasKey(TeamRecords.TeamBackupKey));
        Assert.Contains("current_trap", Assert.Single(_log.Lines));
    }
}
