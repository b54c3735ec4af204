using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mergefield.Simulation.Sharding;

/// <summary>
/// A shard's output folder: manifest.json, its rows of runs.csv (to read), and results.jsonl, one run a line with
/// every value as played (runs.csv rounds), which is what the merge builds the sweep's files from.
/// </summary>
public static class ShardFolder
{
    public const string ResultsFile = "results.jsonl";

    private static readonly JsonSerializerOptions Json = new()
    {
        Converters = { new JsonStringEnumConverter<BattleOutcome>() },
    };

    public static void Write(string dir, ShardManifest manifest, IReadOnlyList<RunResult> runs)
    {
        OutputFiles.Write(Path.Combine(dir, "runs.csv"), CsvReport.Runs(runs));
        OutputFiles.Write(Path.Combine(dir, ResultsFile), string.Concat(runs.Select(r => JsonSerializer.Serialize(r, Json) + "\n")));
        // The manifest last: a folder without one is a shard that did not finish.
        OutputFiles.Write(Path.Combine(dir, ShardManifest.FileName), manifest.ToJson());
    }

    public static (ShardManifest Manifest, List<RunResult> Runs) Read(string dir)
    {
        string manifestPath = Path.Combine(dir, ShardManifest.FileName);
        if (!File.Exists(manifestPath)) throw new InvalidDataException($"{dir}: no {ShardManifest.FileName} (not a shard folder, or its shard did not finish)");
        var manifest = ShardManifest.Read(manifestPath);
        string resultsPath = Path.Combine(dir, ResultsFile);
        if (!File.Exists(resultsPath)) throw new InvalidDataException($"{dir}: no {ResultsFile}");
        var runs = new List<RunResult>();
        int line = 0;
        foreach (string text in File.ReadLines(resultsPath))
        {
            line++;
            RunResult? run;
            try
            {
                run = JsonSerializer.Deserialize<RunResult>(text, Json);
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{resultsPath}:{line}: not a run result ({e.Message})", e);
            }
            if (run?.Battles is null || run.Faults is null) throw new InvalidDataException($"{resultsPath}:{line}: not a run result");
            runs.Add(run);
        }
        var expected = Enumerable.Range(manifest.FirstRun, manifest.EndRun - manifest.FirstRun);
        if (!runs.Select(r => r.Run).SequenceEqual(expected))
            throw new InvalidDataException($"{resultsPath}: holds runs {string.Join(",", runs.Select(r => r.Run))}, its manifest says {manifest.FirstRun}-{manifest.EndRun - 1}");
        return (manifest, runs);
    }
}
