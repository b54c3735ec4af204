using System.Globalization;
using System.Text;

namespace Mergefield.Simulation;

/// <summary>
/// runs.csv read back into runs: everything levels.csv, the charts and the summary say comes from these rows, so
/// files put together from parts of a sweep (shards of its runs) give the bytes of one command over all of them.
/// A run is stuck where its last row is a battle lost at the last try allowed.
/// </summary>
public static class RunsCsvReader
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static List<RunResult> Read(string text, int maxTries)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0] != CsvReport.RunsHeader) throw new InvalidDataException("runs.csv: not the header this program writes");
        var runs = new List<RunResult>();
        var battles = new List<BattleRecord>();
        int run = -1;
        string policy = "";
        void EndRun()
        {
            if (battles.Count == 0) return;
            var last = battles[^1];
            int? stuck = last.Outcome != BattleOutcome.win && last.Try == maxTries ? last.Level : null;
            runs.Add(new RunResult(run, battles, stuck, battles.SelectMany(b => b.Faults ?? []).ToList(), policy));
            battles = new List<BattleRecord>();
        }
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var f = Fields(lines[i]);
            int r = Int(f[0]);
            if (r != run)
            {
                EndRun();
                (run, policy) = (r, f[1]);
            }
            var e = f[8].Length == 0 ? null : new BattleEconomy(Long(f[8]), Long(f[9]), f[10].Length == 0 ? null : Long(f[10]), Long(f[11]), Long(f[12]), Long(f[13]),
                Long(f[14]), Long(f[15]), Long(f[16]), Long(f[17]), Long(f[18]), Int(f[19]), Int(f[20]), Int(f[21]), Int(f[22]), Long(f[23]), Long(f[24]));
            var faults = f[26].Length == 0 ? null : f[26].Split("; ");
            var outcome = Enum.Parse<BattleOutcome>(f[4]);
            battles.Add(new BattleRecord(r, Int(f[2]), Int(f[3]), outcome, Seconds(outcome, f[5]), Long(f[6]), Long(f[7]), f[25], e, faults));
        }
        EndRun();
        return runs;
    }

    /// <summary>
    /// A battle's seconds exactly as it was played: a whole number of frames, which the two decimals written tell
    /// apart (a frame is 0.0167 s), so the medians read back are the medians written.
    /// </summary>
    private static float Seconds(BattleOutcome outcome, string text)
    {
        if (outcome == BattleOutcome.undecided) return PlayerRun.BattleBoundSeconds;
        int frames = (int)Math.Round(double.Parse(text, Inv) / HeadlessFrame);
        return frames * Mergefield.Engine.Hosting.HeadlessHost.FrameSeconds;
    }

    private const double HeadlessFrame = 1.0 / 60;

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, Inv);

    private static long Long(string s) => long.Parse(s, NumberStyles.AllowLeadingSign, Inv);

    /// <summary>The fields of one row; a quoted field may hold commas and doubled quotes.</summary>
    private static List<string> Fields(string line)
    {
        var fields = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else sb.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { fields.Add(sb.ToString()); sb.Clear(); }
            else sb.Append(c);
        }
        fields.Add(sb.ToString());
        return fields;
    }
}
